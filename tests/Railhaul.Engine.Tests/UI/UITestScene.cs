using System.Numerics;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.UI;

/// <summary>A world with scripted input, the pointer router and a 1080×1920 canvas, and helpers to build UI in it.</summary>
internal sealed class UITestScene : IDisposable
{
    public readonly TestWorld W = new();
    public readonly ScriptedInputSource Input = new(1080, 1920);
    public readonly Canvas Canvas;

    public UITestScene(int width = 1080, int height = 1920)
    {
        Input.SetScreen(width, height);
        InputSystem.Install(W.World, Input);
        PointerRouter.Install(W.World);
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>();
    }

    public RectTransform Rect(string name, Transform? parent, Vector2 size, Vector2 position, bool graphic = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        if (graphic) go.AddComponent<Image>();
        return rt;
    }

    /// <summary>Press at a point (pixels), hold for frames, optionally move, release.</summary>
    public void Tap(float x, float y)
    {
        Input.Press(x, y); W.Frames(1);
        Input.Release(); W.Frames(1);
    }

    public void Dispose() => W.Dispose();
}

/// <summary>Records the pointer events its object receives.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public PointerEventData? Last;

    public void OnPointerDown(PointerEventData d) { Events.Add("down"); Last = d; }
    public void OnPointerUp(PointerEventData d) { Events.Add("up"); Last = d; }
    public void OnPointerClick(PointerEventData d) { Events.Add("click"); Last = d; }
    public void OnBeginDrag(PointerEventData d) { Events.Add("begin"); Last = d; }
    public void OnDrag(PointerEventData d) { Events.Add("drag"); Last = d; }
    public void OnEndDrag(PointerEventData d) { Events.Add("end"); Last = d; }
}

/// <summary>A world ray caster that hits one object when the ray's mask includes its layer, and records the masks asked for.</summary>
internal sealed class FakeRaycaster : IWorldRaycaster
{
    public GameObject? Target;
    public readonly List<int> Masks = new();

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out GameObject? hit, out float distance)
    {
        Masks.Add(layerMask);
        hit = null; distance = 0;
        if (Target is null || (layerMask & (1 << Target.Layer)) == 0) return false;
        hit = Target; distance = 5f;
        return true;
    }
}
