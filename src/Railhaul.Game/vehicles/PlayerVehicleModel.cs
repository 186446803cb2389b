using Event_System;
using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>
/// On the player's rig (controller, hitch, contact rules, tag): wears the vehicle model chosen in the garage as a
/// child of <see cref="mount"/>. The rig itself never changes, so everything that found the player before a swap
/// (the finish, level progress by tag, the camera zoom) still finds it after. The garage hands the model and its
/// colour over through channels; a level opened without a garage wears <see cref="defaultModel"/>.
/// </summary>
public class PlayerVehicleModel : Component
{
    /// <summary>Where the model goes; the rig's own transform when empty.</summary>
    public Transform? mount;
    /// <summary>Worn from the first frame unless a model was handed over before it.</summary>
    public GameObject? defaultModel;
    /// <summary>The rig's smoke: moved onto the worn model's smoke point, and switched off for a model without one.</summary>
    public Transform? smoke;
    /// <summary>Name of the child of a model where its chimney or exhaust ends.</summary>
    public string smokePointName = "Smoke Point";
    /// <summary>The level forces <see cref="defaultModel"/>: models and colours handed over by the garage are not worn.</summary>
    public bool keepDefaultModel;
    /// <summary>Raised with the copy just put on (how the rig is driven depends on it).</summary>
    public GameObjectEvent onWorn = new();

    private GameObject? _model;
    private GameObject? _template;
    private Color? _color;

    /// <summary>The model being worn (a copy of <see cref="CurrentTemplate"/>), or null.</summary>
    public GameObject? CurrentModel => _model ? _model : null;

    /// <summary>The template the worn model was copied from, or null.</summary>
    public GameObject? CurrentTemplate => _template ? _template : null;

    protected override void Start()
    {
        if (!_model.IsAlive() && defaultModel) SetModel(defaultModel!);
    }

    /// <summary>Replaces the worn model by a copy of <paramref name="template"/>, in the colour last given.</summary>
    public void SetModel(GameObject template)
    {
        if (!template) return;
        if (keepDefaultModel && defaultModel && !ReferenceEquals(template, defaultModel)) template = defaultModel!;
        // The garage hands the chosen vehicle over again whenever it opens: the same one stays as it is.
        if (_model.IsAlive() && ReferenceEquals(template, _template)) return;
        if (_model.IsAlive()) Destroy(_model);
        var parent = mount ? mount! : Transform;
        _model = Instantiate(template, parent);
        _model.Transform.LocalPosition = Vector3.Zero;
        _model.Transform.LocalRotation = Quaternion.Identity;
        // A template kept switched off (so that it never plays by itself) still gives a copy that shows.
        if (!_model.ActiveSelf) _model.SetActive(true);
        _template = template;
        if (_color is Color c) Paint(c);
        PlaceSmoke();
        onWorn.Invoke(_model);
    }

    // A tram or a handcar has no chimney: smoke from nowhere would look broken.
    private void PlaceSmoke()
    {
        if (!smoke.IsAlive() || !_model.IsAlive()) return;
        var point = FindByName(_model.Transform, smokePointName);
        if (point.IsAlive()) smoke.Position = point.Position;
        smoke.GameObject.SetActive(point);
    }

    private static Transform? FindByName(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindByName(root.GetChild(i), name);
            if (found) return found;
        }
        return null;
    }

    /// <summary>Paints the worn model (and any later one) in <paramref name="color"/>.</summary>
    public void SetColor(Color color)
    {
        // A level's own vehicle keeps its own colours: the colour handed over is the garage vehicle's.
        if (keepDefaultModel) return;
        _color = color;
        Paint(color);
    }

    private void Paint(Color color)
    {
        if (!_model.IsAlive()) return;
        var skin = _model.GetComponent<VehicleSkin>();
        if (skin.IsAlive()) skin.Paint(color);
    }
}
