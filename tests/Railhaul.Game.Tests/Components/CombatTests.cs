/*
 * Tests the combat chain from gun to kill credit: Shoot fires volleys of pooled Projectile
 * objects, a hit lowers Hp, and death can credit the maker of the damage. Helpers build a bullet
 * template, a gun and a ship with hit points, and their listeners write to one shared log. Tests
 * compare the whole log, so the order of events is part of what they check. The last tests cover
 * the icon row and how a struck part finds its handler. Frames without a given length last a
 * sixtieth of a second.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

/// <summary>Shooting, hit points and the damage components.</summary>
public sealed class CombatTests : IDisposable
{
    private readonly TestWorld _w = new();
    /// <summary>
    /// Filled by the listeners that Gun, Hp and some tests attach. Clear it before checking a
    /// second phase, because the comparisons cover the full list.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The object is switched off before it gets its components, so the template itself stays out
    /// of the scene. Tests that use it directly as a bullet must activate it first.
    /// </summary>
    private static GameObject BulletTemplate(bool withBody = true)
    {
        var b = new GameObject("Bullet");
        b.SetActive(false);
        if (withBody) b.AddComponent<Rigidbody>().UseGravity = false;
        b.AddComponent<Core.DamageInfo>().damage = 1f;
        b.AddComponent<Projectile>().lifetime = 0.5f;
        return b;
    }

    /// <summary>
    /// Places the muzzles one unit apart along the gun's X axis as its children. The listener logs
    /// one entry per volley, however many muzzles fire.
    /// </summary>
    private Shoot Gun(int muzzles, GameObject? template = null)
    {
        var go = new GameObject("gun");
        var shoot = go.AddComponent<Shoot>();
        shoot.bulletPrefab = template ?? BulletTemplate();
        shoot.muzzles = Enumerable.Range(0, muzzles).Select(i =>
        {
            var m = new GameObject("muzzle " + i);
            m.Transform.SetParent(go.Transform);
            m.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            return m.Transform;
        }).ToArray();
        shoot.onShoot.AddListener(() => _log.Add("shoot"));
        return shoot;
    }

    /// <summary>
    /// The inactive template is not found, so a first volley from three muzzles gives exactly 3.
    /// Parked bullets stay active and are counted.
    /// </summary>
    private static List<Projectile> Bullets()
    {
        var all = new List<Projectile>();
        EngineObject.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void One_volley_per_delay_with_a_bullet_per_muzzle_aimed_at_the_target()
    {
        var gun = Gun(3);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        _w.Frames(10); // past the first delay of the level
        gun.ShootAtGameObject(target);
        _w.Frames(3, 0.0167f); // 0.05 s
        // Only 0.05 s after the first volley this call must be refused, so the log still holds one
        // entry.
        gun.ShootAtGameObject(target);
        Assert.Equal(["shoot"], _log);
        var bullets = Bullets();
        Assert.Equal(3, bullets.Count);
        _w.Frames(3);
        // A positive dot product means the bullet is moving towards the target; it does not demand
        // an exact aim.
        Assert.All(bullets, b => Assert.True(Vector3.Dot(b.GetComponent<Rigidbody>()!.Velocity, target.Transform.Position - b.Transform.Position) > 0f));
        _w.Frames(3);
        // Now about 0.15 s have passed since the first volley, and the delay is over.
        gun.ShootAtGameObject(target);
        Assert.Equal(["shoot", "shoot"], _log);
    }

    [Fact]
    public void Bullets_out_of_play_are_fired_again_before_new_ones_are_cloned()
    {
        var gun = Gun(2);
        gun.delayBetweenShoots = 0.2f;
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0f, 0f, 30f);
        for (int i = 0; i < 40; i++)
        {
            // Fifteen frames are 0.25 s, longer than the 0.2 s delay, so each of the 40 calls
            // fires a volley.
            _w.Frames(15);
            gun.ShootAtGameObject(target);
        }
        // A bullet lives half a second and a volley of two leaves every quarter second: three volleys in flight at most.
        Assert.InRange(gun.BulletCount, 4, 8);
        Assert.Equal(40, _log.Count);
        // The gun puts its own object into the bullet's damage record, which is what a kill credit
        // later reads.
        Assert.Equal(gun.GameObject, Bullets()[0].damageInfo!.damageMaker);
    }

    [Fact]
    public void A_bullet_without_a_rigid_body_is_not_launched()
    {
        var gun = Gun(1, BulletTemplate(withBody: false));
        _w.Frames(10);
        gun.ShootAtGameObject(new GameObject("target"));
        // The volley is still reported although its bullet cannot be launched.
        Assert.Equal(["shoot"], _log);
        Assert.All(Bullets(), b => Assert.True(b.GetComponent<Rigidbody>() == null));
    }

    /// <summary>
    /// Builds the ship inactive so that its hit points and listeners are in place before it comes
    /// alive. The first frame lets start-up finish, and clearing the log then drops whatever that
    /// reported.
    /// </summary>
    private Hp Hp(float start = 100f, float max = 100f)
    {
        var go = new GameObject("ship");
        go.SetActive(false);
        var hp = go.AddComponent<Hp>();
        (hp.startHp, hp.maxHp) = (start, max);
        hp.onChangeHp.AddListener(v => _log.Add($"hp {v}"));
        hp.onChangeHpRelative.AddListener(v => _log.Add($"rel {v:0.##}"));
        hp.onDie.AddListener(() => _log.Add("die"));
        hp.onDieGameObject.AddListener(o => _log.Add("die " + o.Name));
        go.SetActive(true);
        _w.Frames(1);
        _log.Clear();
        return hp;
    }

    [Fact]
    public void Hit_points_report_every_change_and_death_once()
    {
        var hp = Hp();
        // Four hits of 30 take 100 to 70, 40, 10 and then to 0 rather than -20. The death events
        // come before the final change is reported.
        for (int i = 0; i < 4; i++) hp.GetDamage(30f);
        Assert.Equal(["hp 70", "rel 0.7", "hp 40", "rel 0.4", "hp 10", "rel 0.1", "die", "die ship", "hp 0", "rel 0"], _log);
        _log.Clear();
        // Negative damage heals: 0 becomes 150 with no cap at 100, hence the share of 1.5. The
        // next hit of 200 stops at 0 again.
        hp.GetDamage(-150f); // healing past the maximum, after death: changes, no second death
        hp.GetDamage(200f);
        Assert.Equal(["hp 150", "rel 1.5", "hp 0", "rel 0"], _log);
    }

    [Fact]
    public void A_dealer_costs_its_damage_and_is_destroyed_and_anything_else_costs_nothing()
    {
        var hp = Hp(2f, 2f);
        var drone = new GameObject("drone");
        drone.AddComponent<DamageDealer>();
        var rock = new GameObject("rock");
        hp.GetDamageFromDamageDealer(rock);
        hp.GetDamageFromDamageDealer(drone);
        // Destruction completes at the end of a frame, so the drone can be checked only after one
        // has run.
        _w.Frames(1);
        Assert.Equal(["hp 1", "rel 0.5"], _log);
        // The variable still holds a reference; a destroyed engine object compares equal to null.
        Assert.True(drone == null);
        Assert.True(rock != null);
    }

    /// <summary>The hit points' kill credit on a channel of its own, and the names it credits.</summary>
    private List<string> Credits(Hp hp)
    {
        var channel = new GameObjectGameEvent();
        var credited = new List<string>();
        var listenerObject = new GameObject("listener");
        // Kept inactive until the channel and the response are set, so that the listener finds
        // both when it is switched on.
        listenerObject.SetActive(false);
        var listener = listenerObject.AddComponent<GameObjectGameEventListener>();
        listener.Event = channel;
        listener.Response.AddListener(o => credited.Add(o.Name));
        listenerObject.SetActive(true);
        var credit = hp.GameObject.AddComponent<KillCredit>();
        credit.onKilledBy = channel;
        // Credit runs inside the death event, so Hp must have recorded the damage maker before
        // raising it.
        hp.onDie.AddListener(credit.Credit);
        return credited;
    }

    [Fact]
    public void A_damage_record_costs_its_damage_and_names_its_maker_for_the_kill_credit()
    {
        var hp = Hp(1f, 1f);
        var credited = Credits(hp);
        var info = new GameObject("bullet").AddComponent<Core.DamageInfo>();
        (info.damage, info.damageMaker) = (1f, new GameObject("vehicle"));
        hp.GetDamage(info);
        Assert.Same(info.damageMaker, hp.LastDamageMaker);
        Assert.Equal(["vehicle"], credited);
    }

    [Fact]
    public void A_death_by_ramming_credits_nobody()
    {
        var hp = Hp(1f, 1f);
        var credited = Credits(hp);
        var cart = new GameObject("cart");
        cart.AddComponent<DamageDealer>();
        hp.GetDamageFromDamageDealer(cart);
        // Proves that the death did happen, so the empty credit list is not just a missing event.
        Assert.Contains("die", _log);
        Assert.Empty(credited);
    }

    [Fact]
    public void A_bullet_hit_damages_what_it_struck_and_goes_out_of_play()
    {
        var hp = Hp(2f, 2f);
        // The hitbox has no hit points of its own, so the hit must find those of its parent.
        var part = new GameObject("hitbox");
        part.Transform.SetParent(hp.Transform);
        var bullet = BulletTemplate();
        bullet.SetActive(true);
        var projectile = bullet.GetComponent<Projectile>()!;
        // Of the three touches just the second counts, taking the hit points from 2 to 1.
        projectile.OnHit(part); // not fired yet: nothing
        projectile.Launch();
        projectile.OnHit(part);
        projectile.OnHit(part); // put away: a second touch does nothing
        Assert.Equal(["hp 1", "rel 0.5"], _log);
        Assert.False(projectile.InPlay);
        Assert.Equal(Projectile.ParkPosition, bullet.Transform.Position);
        Assert.True(bullet.ActiveSelf); // parked, its body still in the physics world
    }

    [Fact]
    public void A_bullet_goes_out_of_play_when_its_time_is_up()
    {
        var bullet = BulletTemplate();
        bullet.SetActive(true);
        var projectile = bullet.GetComponent<Projectile>()!;
        projectile.Launch();
        // The template's lifetime is 0.5 s: 20 frames are 0.33 s, and the 15 below bring it to
        // 0.58 s.
        _w.Frames(20);
        Assert.True(projectile.InPlay);
        _w.Frames(15);
        Assert.False(projectile.InPlay);
    }

    /// <summary>
    /// The counts are not a plain share of four icons worth 25 each: 60 is 2.4 shares and shows 3,
    /// while 30 is 1.2 shares and shows 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 4)]
    [InlineData(60f, 3)]
    [InlineData(30f, 1)]
    [InlineData(10f, 1)]  // below one icon's share, one still shows
    [InlineData(0f, 0)]
    public void The_icon_row_shows_as_many_icons_as_the_hit_points_allow(float value, int shown)
    {
        var row = new GameObject("row").AddComponent<HpUIController>();
        row.maxHp = 100f;
        row.barElements = Enumerable.Range(0, 4).Select(i => new GameObject("icon " + i).AddComponent<Image>()).ToArray();
        row.SetHp(value);
        Assert.Equal(shown, row.ShownCount);
        // The icons shown must be the first ones in the array, not merely the right number.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < shown), row.barElements.Select(e => e.GameObject.ActiveSelf));
    }

    /// <summary>
    /// From the same part, one mode stops at the nearest parent with a handler, the other at the
    /// parent carrying the tag.
    /// </summary>
    [Theory]
    [InlineData(OnGetDamageType.GetComponent, "hull")]
    [InlineData(OnGetDamageType.GameTag, "frame")]
    public void A_struck_part_passes_the_hit_up_to_its_handler(OnGetDamageType mode, string expected)
    {
        // root > frame (tag Drone, handler) > hull (handler) > part
        var root = new GameObject("root");
        var frame = new GameObject("frame") { Tag = "Drone" };
        var hull = new GameObject("hull");
        var part = new GameObject("part");
        frame.Transform.SetParent(root.Transform);
        hull.Transform.SetParent(frame.Transform);
        part.Transform.SetParent(hull.Transform);
        // Each pass of the foreach has its own variable, so each handler logs its own object's
        // name.
        foreach (var go in new[] { frame, hull }) go.AddComponent<DamageHandler>().onGetDamage.AddListener(() => _log.Add(go.Name));
        var onGet = part.AddComponent<OnGetDamage>();
        (onGet.onGetDamageType, onGet.gameTag) = (mode, GameTag.Drone);
        onGet.GetDamage();
        Assert.Equal([expected], _log);
    }

    [Fact]
    public void A_handler_on_the_topmost_object_is_never_reached()
    {
        // The upward search does not reach an object without a parent, so a handler has to sit at
        // least one level below the top.
        var root = new GameObject("root");
        root.AddComponent<DamageHandler>().onGetDamage.AddListener(() => _log.Add("root"));
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform);
        part.AddComponent<OnGetDamage>().GetDamage();
        Assert.Empty(_log);
    }
}
