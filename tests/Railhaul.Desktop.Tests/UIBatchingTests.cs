using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using EColor = Railhaul.Engine.Rendering.Color;
using Image = Railhaul.Engine.UI.Image;
using Text = Railhaul.Engine.UI.Text;
using Transform = Railhaul.Engine.Objects.Transform;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The UI over a grey window: two flat panels with a label each draw from the font's texture in one batch and keep
/// their exact colours, and a full-screen tap catcher 1/255 opaque over them leaves every pixel as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIBatchingTests
{
    private const int Size = 200;
    private static readonly Raylib_cs.Color Grey = new(200, 200, 200, 255);

    private static void Panel(Transform canvas, string name, float x0, float x1, EColor color)
    {
        // The lower half of the window; its label sits in the panel's middle.
        var panel = UIFrame.Child(canvas, name, new Vector2(x0, 0f), new Vector2(x1, 0.5f));
        panel.AddComponent<Image>().color = color;
        var label = UIFrame.Child(panel.Transform, name + " label", new Vector2(0.25f, 0.4f), new Vector2(0.75f, 0.6f));
        var text = label.AddComponent<Text>();
        text.text = "AB";
        text.fontSize = 150; // reference pixels: about 20 on this small window
        text.color = EColor.White;
    }

    [DisplayFact]
    public void Panels_and_labels_share_one_batch_and_an_invisible_tap_catcher_changes_no_pixel()
    {
        UIFrame.Draw(Size, Grey, canvas =>
        {
            Panel(canvas, "Red", 0f, 0.5f, new EColor(1f, 0f, 0f, 1f));
            Panel(canvas, "Blue", 0.5f, 1f, new EColor(0f, 0f, 1f, 1f));
            UIFrame.Child(canvas, "Tap catcher", Vector2.Zero, Vector2.One).AddComponent<Image>().color = new EColor(0f, 0f, 0f, 1f / 255f);
        }, (image, stats) =>
        {
            Assert.Equal(1, stats.BatchCalls);
            // raylib's screen image is top-down: the panels are in its lower half.
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), Raylib.GetImageColor(image, 10, Size - 10));
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), Raylib.GetImageColor(image, Size - 10, Size - 10));
            int touched = 0;
            for (int y = 0; y < Size / 2 - 2; y++)
                for (int x = 0; x < Size; x++)
                    if (!Raylib.GetImageColor(image, x, y).Equals(Grey)) touched++;
            Assert.Equal(0, touched);
            // The labels are drawn: white pixels in the middle of each panel.
            Assert.Contains(Enumerable.Range(30, 40), x => Raylib.GetImageColor(image, x, Size * 3 / 4).R > 200 && Raylib.GetImageColor(image, x, Size * 3 / 4).B > 200);
        });
    }
}
