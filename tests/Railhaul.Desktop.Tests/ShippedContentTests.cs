using Railhaul.Desktop;
using Railhaul.Author;
using Railhaul.Engine.Data;

namespace Railhaul.Desktop.Tests;

/// <summary>The content that ships with the game reads without errors against the game's real classes.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void Every_scene_prefab_and_data_asset_reads_without_errors()
    {
        ContentTypes.Register(typeof(Vantor_Template.LevelManager).Assembly);
        var library = ContentLibrary.Open(GameSession.DefaultContentDirectory);
        Assert.Equal("Persistent", library.BuildList[0]);
        Assert.Empty(ContentAuthoring.CheckAll(library));
    }
}
