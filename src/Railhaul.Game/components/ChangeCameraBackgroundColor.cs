/*
 * Picks a camera once, in Awake, and lets callers recolour it by value or by palette index. Both
 * SetColor forms end in the Color one, which needs the camera found by then.
 */
using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Sets a camera's background colour: the main camera, or the first camera on a root object of a named loaded scene.</summary>
public class ChangeCameraBackgroundColor : Component
{
    public Camera? cam;
    public Color[] colors = Array.Empty<Color>();
    public bool useSearchInSpecificScene;
    public string specificSceneName = "";

    protected override void Awake()
    {
        // Overwrites a camera set in the field, and a later change of the main camera isn't
        // followed.
        if (!useSearchInSpecificScene) { cam = Camera.Main; return; }
        cam = null;
        var scene = SceneManager.Current.GetSceneByName(specificSceneName);
        if (scene is null || !scene.IsLoaded) return;
        // Looks at the root objects themselves, not their children.
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).GetComponent<Camera>() is Camera c) { cam = c; return; }
    }

    public void SetColor(Color color)
    {
        if (!cam.IsAlive()) throw new InvalidOperationException($"ChangeCameraBackgroundColor on '{GameObject.Name}' has no camera");
        cam.backgroundColor = color;
        Log.Info(color.ToString());
    }

    public void SetColor(int id)
    {
        // An index outside the palette is ignored.
        if (id >= 0 && id < colors.Length) SetColor(colors[id]);
    }
}
