using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped game in this process, played by the pilot through the first level with a sound device that only
/// writes down what it is asked to play: each in-play sound is asked for by the cart it belongs to, on the very
/// frame that cart couples, takes in ore or has its cargo changed by a portal, and at no other time.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class PlaySoundTimingTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-sound-");

    public void Dispose() => _dir.Dispose();

    public enum Happening { Couples, TakesOre, HasItsCargoChangedByAPortal }

    private static bool Happened(Happening happening, (bool Connected, ItemType Kind) was, (bool Connected, ItemType Kind) now) => happening switch
    {
        Happening.Couples => !was.Connected && now.Connected,
        Happening.TakesOre => was.Kind == ItemType.Empty && now.Kind == ItemType.Ore,
        _ => was.Kind != ItemType.Empty && now.Kind != was.Kind,
    };

    [Theory]
    [InlineData(Happening.Couples, "Sounds/Couple")]
    [InlineData(Happening.TakesOre, "Sounds/Ore")]
    [InlineData(Happening.HasItsCargoChangedByAPortal, "Sounds/Portal")]
    public void Each_sound_is_asked_for_on_the_frame_its_cart_does_what_it_tells(Happening happening, string clipPath)
    {
        var sounds = new SoundLog();
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), new AutoPilot());
        game.World.SetService<IAudioPlayer>(sounds);
        var clip = Resources.Load<AudioClip>(clipPath);
        Assert.NotNull(clip);

        var seen = new Dictionary<Cart, (bool Connected, ItemType Kind)>();
        var carts = new List<Cart>();
        var happened = new List<string>();
        var asked = new List<string>();
        int heard = 0;
        game.AfterFrame = () =>
        {
            carts.Clear();
            EngineObject.FindObjectsOfType(carts);
            foreach (var cart in carts)
            {
                var now = (cart.isConnected, cart.cargo ? cart.cargo!.itemType : ItemType.Empty);
                if (seen.TryGetValue(cart, out var was) && Happened(happening, was, now)) happened.Add($"frame {game.FrameCount}: cart {cart.InstanceId}");
                seen[cart] = now;
            }
            for (; heard < sounds.Played.Count; heard++)
            {
                var (source, played) = sounds.Played[heard];
                if (!ReferenceEquals(played, clip)) continue;
                var owner = source.GetComponentInParent<Cart>();
                asked.Add($"frame {game.FrameCount}: " + (owner == null ? $"'{source.GameObject.Name}', not a cart" : $"cart {owner.InstanceId}"));
            }
        };

        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        var finish = EngineObject.FindFirstObjectOfType<Score>()!;
        var vehicle = GameObject.FindWithTag("Player")!;
        game.RunUntil(() => vehicle.Transform.Position.Z > finish.Transform.Position.Z + 2f, "the pilot reaching the finish", 60 * 90);

        Assert.NotEmpty(happened);
        Assert.Equal(happened, asked);
    }
}
