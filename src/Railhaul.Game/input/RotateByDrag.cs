using Railhaul.Engine.Input;
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

/// <summary>
/// A showroom turntable: spins its object continuously about its own axes and lets the player spin it by
/// dragging horizontally on its collider. The continuous spin fades out while dragging and back in after release.
/// </summary>
public class RotateByDrag : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Vector3 constantRotateSpeed = new(0f, 60f, 0f);
    public Vector3 dragRotateSpeed = new(0f, -36f, 0f);
    public Vector3 currentConstantRotateSpeed;
    public float durationFadingRotating = 1f;
    [Saved] private Vector3 _lastTouchPos;
    [Saved] private float currentGestureSpeed;
    public bool useConstantRotating = true;
    /// <summary>Cleared on press and drag, set on release; not read.</summary>
    [Saved] private bool beginTouch = true;

    /// <summary>True between a release and the next press.</summary>
    internal bool BeginTouch => beginTouch;

    protected override void Start() => currentConstantRotateSpeed = constantRotateSpeed;

    protected override void Update()
    {
        if (useConstantRotating) Transform.Rotate(currentConstantRotateSpeed * Time.DeltaTime);
        var p = Input.MousePosition;
        currentGestureSpeed = p.X - _lastTouchPos.X;
        _lastTouchPos = p;
    }

    public void OnPointerDown(PointerEventData data)
    {
        beginTouch = false;
        _lastTouchPos = Input.MousePosition;
    }

    public void OnDrag(PointerEventData data)
    {
        beginTouch = false;
        Transform.Rotate(dragRotateSpeed * currentGestureSpeed * Time.DeltaTime);
        FadeTo(Vector3.Zero);
    }

    public void OnPointerUp(PointerEventData data)
    {
        beginTouch = true;
        FadeTo(constantRotateSpeed);
    }

    // Tweens are never cancelled: each adds to the ones still running, the newest deciding the value.
    private void FadeTo(Vector3 target)
        => Tweens.To(this, static r => r.currentConstantRotateSpeed, static (r, v) => r.currentConstantRotateSpeed = v, target, durationFadingRotating);
}
