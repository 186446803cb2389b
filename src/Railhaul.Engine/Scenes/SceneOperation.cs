using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Scenes;

/// <summary>An asynchronous load or unload. <see cref="IsDone"/> turns true in a later frame, never inside the call that started it.</summary>
public sealed class SceneOperation : IYieldCondition
{
    internal SceneOperation(string sceneName, SceneOperationKind kind)
    {
        SceneName = sceneName;
        Kind = kind;
    }

    public string SceneName { get; }

    public SceneOperationKind Kind { get; }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Set when the operation could not be carried out (the scene data failed to load); the error names why.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Called once when the operation completes.</summary>
    public event Action<SceneOperation>? Completed;

    bool IYieldCondition.KeepWaiting => !IsDone;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

public enum SceneOperationKind { Load, Unload }
