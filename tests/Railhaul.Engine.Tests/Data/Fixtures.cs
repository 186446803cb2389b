/*
 * Declares components, assets and small data types that cover many kinds of field: numbers, text,
 * enums, lists, nested data, references and events. Probe holds most of them together with methods
 * that store what they were called with, so a test can invoke an event and then read the effect.
 * Counter records its lifecycle callbacks, and the assets can refer to one another.
 */
using System.Numerics;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Tests.Data;

// Small component and asset types that the content fixtures of these tests are written against.

public enum Mood { Calm, Angry }

[Serializable]
public class Stats
{
    /// <summary>
    /// Starts at 10 rather than zero, so an untouched value can be told from one set to zero.
    /// </summary>
    public int hp = 10;
    public float speed = 1.5f;
    public Vector3 offset;
}

[Serializable]
public struct Pair
{
    public int a;
    public int b;
}

public class Probe : Component
{
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public Stats stats = new();
    public Stats[] moreStats = Array.Empty<Stats>();
    public Pair pair;
    public LayerMask mask;
    public GameObject? other;
    public Probe? partner;
    public Transform? anchor;
    public TestAsset? asset;
    public GameObject? prefab;
    public Sprite? icon;
    public SceneReference? scene;
    public SceneReference[] levels = Array.Empty<SceneReference>();
    public InspectorEvent onPing = new();
    public InspectorEvent<int> onValue = new();
    /// <summary>
    /// Private but marked Saved, and readable through Secret. The field _hidden is its unmarked
    /// counterpart and starts at 1, so a changed value would show through Hidden.
    /// </summary>
    [Saved] private int _secret = 0;
    [RenamedFrom("oldName")] public float newName;
    private int _hidden = 1;

    public int Secret => _secret;
    public int Hidden => _hidden;

    // Operations that events call.
    public int pings;
    public int received;
    public string lastText = "";
    public EngineObject? lastObject;
    /// <summary>
    /// Calls add up here, whereas the methods below overwrite their field and keep only the last
    /// argument.
    /// </summary>
    public void Ping() => pings++;
    public void Receive(int value) => received = value;
    public void SetText(string text) => lastText = text;
    public void Take(EngineObject? obj) => lastObject = obj;
}

/// <summary>Counts its own lifecycle callbacks, to see that loading builds silently and activation comes after.</summary>
public class Counter : Component
{
    public int awakes, enables, starts;
    public bool sawSiblingFields;
    public int expect;
    protected internal override void Awake()
    {
        awakes++;
        // True only if a Probe sits on the same object and its count is already above zero when
        // Awake runs. A fixture must therefore give count a positive value for this to prove
        // anything.
        sawSiblingFields = GetComponent<Probe>() is { count: > 0 };
    }
    protected internal override void OnEnable() => enables++;
    protected internal override void Start() => starts++;
}

public class TestAsset : DataAsset
{
    public int value;
    /// <summary>
    /// Refers to its own type, so assets can form a chain or a loop.
    /// </summary>
    public TestAsset? next;
    public Sprite? icon;
    public GameObject? prefab;
    public int loadedCalls;
    /// <summary>
    /// Counting instead of setting a flag shows a second call as well as a missing one.
    /// </summary>
    protected internal override void OnLoaded() => loadedCalls++;
}

public class OtherAsset : DataAsset
{
    public string text = "";
}

/// <summary>Two components of one short name in different namespaces: the short name is ambiguous.</summary>
public class Twin : Component { }
