using Railhaul.Engine.Input;

/// <summary>
/// A console diagnostic: classifies a one-finger gesture as "Tap" or a swipe ("Right Swipe", "Left Swipe",
/// "Up Swipe", "Down Swipe") when the finger is lifted. A swipe travels more than 15 % of the screen height
/// along an axis; equal travel counts as vertical. Frames with no finger or several are ignored.
/// </summary>
public class TouchInput : Component
{
    [Saved] private Vector3 fp;
    [Saved] private Vector3 lp;
    [Saved] private float dragDistance;

    /// <summary>The last gesture classified, for tests and the developer overlay.</summary>
    public string LastGesture { get; private set; } = "";

    protected override void Start()
    {
        dragDistance = Screen.Height * 15 / 100;
    }

    protected override void Update()
    {
        if (Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        var pos = new Vector3(touch.Position, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                fp = pos;
                break;
            case TouchPhase.Moved:
                lp = pos;
                break;
            case TouchPhase.Ended:
                lp = pos;
                LastGesture = Classify(fp, lp, dragDistance);
                Log.Info(LastGesture);
                break;
        }
    }

    internal static string Classify(Vector3 from, Vector3 to, float distance)
    {
        float dx = MathF.Abs(to.X - from.X), dy = MathF.Abs(to.Y - from.Y);
        if (dx > distance || dy > distance)
        {
            if (dx > dy) return to.X > from.X ? "Right Swipe" : "Left Swipe";
            return to.Y > from.Y ? "Up Swipe" : "Down Swipe";
        }
        return "Tap";
    }
}
