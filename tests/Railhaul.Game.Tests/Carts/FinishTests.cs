/*
 * Checks the finish line: counting the train, raising the score display, switching cameras and
 * paying the money. A cart touch fixes the amount earned, the vehicle's touch starts a timed
 * sequence, and the payment comes at the end of its pause or, when a LevelManager exists, as the
 * level is passed. FinishScene wires these parts together and records the events, while the money
 * itself is shared through MoneyHelper and Prefs. One frame has to run after the scene is built so
 * that components start before the first touch.
 */
using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Storage;
using Event_System;
using Vantor_Template;

namespace Railhaul.Game.Tests.Carts;

public sealed class FinishTests
{
    /// <summary>
    /// A complete finish line with its train, built so that each effect can be seen separately.
    /// Earned collects the amounts counted at the line and MoneyChanges the account's new balances,
    /// so a test can tell counting from paying.
    /// </summary>
    private sealed class FinishScene
    {
        public readonly TrainScene Train = new();
        public readonly Score Score;
        public readonly GameObject Arrow;
        public readonly GameObject MoneyModel;
        public readonly VirtualCamera Main;
        public readonly VirtualCamera ScoreCamera;
        public readonly List<GameObject> HighScores = new();
        public readonly List<int> Earned = new();
        public readonly List<int> MoneyChanges = new();

        public FinishScene(int steps = 10)
        {
            var holder = new GameObject("money holder").AddComponent<MoneyHelper>();
            holder.onChangeMoney.AddListener(MoneyChanges.Add);
            var finish = new GameObject("finish");
            Score = finish.AddComponent<Score>();
            Score.liftingDuration = 1.2f;
            Score.onEarnMoney.AddListener(Earned.Add);
            for (int i = 0; i < steps; i++)
            {
                var step = new GameObject($"step {i}");
                // Steps rise by 0.5 from a height of 1, so step i is at 1 + 0.5 * i; step 4, for
                // example, is at 3.
                step.Transform.Position = new Vector3(0f, 1f + 0.5f * i, 20f);
                var mark = new GameObject($"high score {i}");
                mark.Transform.SetParent(step.Transform, false);
                // Marks start switched off, so an active one later proves that its step was lit.
                mark.SetActive(false);
                step.AddComponent<ScoreElement>().highScore = mark;
                HighScores.Add(mark);
                Score.allPrefabs.Add(step);
            }
            Arrow = new GameObject("arrow");
            // The arrow and the money model stand on either side of the steps, at x = 1 and x =
            // -1. If the rise copied a step's whole position instead of its height, the change in
            // x would show it.
            Arrow.Transform.Position = new Vector3(1f, 0f, 20f);
            MoneyModel = new GameObject("money");
            MoneyModel.Transform.Position = new Vector3(-1f, 0f, 20f);
            Score.arrow = Arrow;
            Score.spawnedMoney = MoneyModel;
            Main = new GameObject("main camera").AddComponent<VirtualCamera>();
            // The main camera starts above the score camera, 10 against 0. The vehicle's touch
            // must reverse that order, leaving 0 against 1.
            Main.Priority = 10;
            ScoreCamera = new GameObject("score camera").AddComponent<VirtualCamera>();
            ScoreCamera.Priority = 0;
            Score.main = Main;
            Score.score = ScoreCamera;
        }
    }

    /// <summary>
    /// Stores the starting amount after the world exists and before any scene is built, because the
    /// money holder reads the store when it starts. Calling this after the first frame of a scene
    /// would be too late.
    /// </summary>
    private static TestWorld StartWorld(int money)
    {
        var w = new TestWorld();
        Prefs.SetInt(PlayerPrefsConstants.Money.Key(), money);
        return w;
    }

    [Fact]
    public void The_train_is_counted_once_and_paid_after_the_rise_and_the_pause()
    {
        using var w = StartWorld(100);
        var s = new FinishScene();
        var carts = s.Train.Couple(ItemType.Ore, ItemType.Ore, ItemType.Ore, ItemType.Gold);
        w.Frames(1); // starts: the finish finds the player, the holder loads 100
        // Loading the stored amount also raises a change, so it is dropped here to leave the
        // payment alone in the list.
        s.MoneyChanges.Clear();

        s.Score.OnCartTouchFinish(carts[0].GameObject);
        Assert.Equal([80], s.Earned);
        Assert.Empty(s.Train.Train);     // the first cart decouples the whole train
        Assert.All(carts, c => Assert.False(c.isConnected));

        // The rest roll on into the line one by one: destroyed, never counted again.
        for (int i = 1; i < carts.Length; i++) s.Score.OnCartTouchFinish(carts[i].GameObject);
        w.Frames(1);
        Assert.Equal([80], s.Earned);
        Assert.All(carts, c => Assert.False(c));
        Assert.Equal(4, s.Train.Events.Count(e => e.StartsWith("kill")));

        s.Score.TouchPlayer(s.Train.Vehicle);
        Assert.Equal(0, s.Main.Priority);
        Assert.Equal(1, s.ScoreCamera.Priority);

        // 80 money with steps of 20 reaches step 4. The rise starts one second after the touch.
        float stepY = s.Score.allPrefabs[4].Transform.Position.Y;
        // At 0.95 s the one-second wait is not over and the arrow must still be on the ground. The
        // next run brings the clock to 2.25 s, just past the end of the rise at 1 + 1.2 = 2.2 s.
        w.Host.RunFor(0.95f, TestWorld.Frame);
        Assert.Equal(0f, s.Arrow.Transform.Position.Y);
        w.Host.RunFor(0.1f + 1.2f, TestWorld.Frame);
        Assert.Equal(stepY, s.Arrow.Transform.Position.Y, 3);
        // The money model stops 0.8 below the arrow: with step 4 at height 3, it ends at 2.2.
        Assert.Equal(stepY - 0.8f, s.MoneyModel.Transform.Position.Y, 3);
        Assert.Equal(1f, s.Arrow.Transform.Position.X); // height only

        // The step lights 1.5 s after the rise began; no other step does.
        Assert.False(s.HighScores[4].ActiveSelf);
        // Brings the clock from 2.25 s to 2.55 s, across the moment of lighting at 1 + 1.5 = 2.5
        // s.
        w.Host.RunFor(0.3f, TestWorld.Frame);
        Assert.True(s.HighScores[4].ActiveSelf);
        Assert.Single(s.HighScores, h => h.ActiveSelf);

        // Paid after the rise and a two-second pause, onto what the account holds then.
        MoneyHelper.Money = 130;
        s.MoneyChanges.Clear();
        w.Host.RunFor(1.4f, TestWorld.Frame);   // 3.05 s after the touch: 1 + 1.2 + 2 = 4.2 not reached
        Assert.Empty(s.MoneyChanges);
        // The runs so far add up to 0.95 + 1.3 + 0.3 + 1.4 = 3.95 s, and this one ends at 4.25 s,
        // just past the payment at 4.2 s. The balance was changed to 130 meanwhile, so 130 + 80 =
        // 210 shows that the sum is made at payment time and not from the 100 loaded at the start.
        w.Host.RunFor(0.3f, TestWorld.Frame);
        Assert.Equal([210], s.MoneyChanges);
        Assert.Equal(210, Prefs.GetInt(PlayerPrefsConstants.Money.Key(), 0));

        // A second touch of the vehicle (another of its colliders) pays nothing more.
        s.Score.TouchPlayer(s.Train.Vehicle);
        // Longer than a whole sequence of 4.2 s, so a second payment would have shown up by the
        // end.
        w.Host.RunFor(6f, TestWorld.Frame);
        Assert.Equal([210], s.MoneyChanges);
    }

    /// <summary>
    /// With a LevelManager in the scene the pass triggers the payment. At 5 s the usual payment
    /// time of 4.2 s has gone by unused; at 2 s the rise, which ends at 2.2 s, is still running.
    /// Both must pay 80 exactly once.
    /// </summary>
    [Theory]
    [InlineData(5f)]    // the pass after the pause, as the shipped levels have it
    [InlineData(2f)]    // the pass while the arrow still rises
    public void In_a_level_the_money_is_paid_as_the_level_is_passed_in_the_frame_that_stores_its_progress(float passAfter)
    {
        using var w = StartWorld(100);
        var manager = new GameObject("level manager").AddComponent<LevelManager>();
        var s = new FinishScene();
        var carts = s.Train.Couple(ItemType.Ore, ItemType.Ore, ItemType.Ore, ItemType.Gold);
        w.Frames(1);
        s.MoneyChanges.Clear();
        var atPass = new List<(int Money, int Stored)>();
        // Reads the balance and the stored amount inside the success event. Looking after
        // PassLevel returned would not show whether the money was already there when this listener
        // ran.
        manager.onSuccessFinishedLevel.AddListener(_ => atPass.Add((MoneyHelper.Money, Prefs.GetInt(PlayerPrefsConstants.Money.Key(), 0))));

        s.Score.OnCartTouchFinish(carts[0].GameObject);
        s.Score.TouchPlayer(s.Train.Vehicle);
        w.Host.RunFor(passAfter, TestWorld.Frame);
        Assert.Empty(s.MoneyChanges);   // the end of the pause pays nothing in a level

        manager.PassLevel();
        Assert.Equal([(180, 180)], atPass);
        Assert.Equal([180], s.MoneyChanges);
        Assert.Equal(1, Prefs.GetInt(PlayerPrefsConstants.CurrentLevel.Key(), 0));
        // In the 2 s case this runs past the 4.2 s mark, where a payment still waiting on the
        // timer would add a second 80.
        w.Host.RunFor(6f, TestWorld.Frame);
        Assert.Equal([180], s.MoneyChanges);
    }

    [Fact]
    public void A_level_passed_before_any_cart_arrived_pays_nothing()
    {
        using var w = StartWorld(40);
        var manager = new GameObject("level manager").AddComponent<LevelManager>();
        var s = new FinishScene();
        w.Frames(1);
        s.MoneyChanges.Clear();
        manager.PassLevel();
        // The vehicle arrives after the pass with nothing counted. Even a payment of zero would
        // raise a change, so the empty list shows that none was made.
        s.Score.TouchPlayer(s.Train.Vehicle);
        w.Host.RunFor(6f, TestWorld.Frame);
        Assert.Empty(s.MoneyChanges);
        Assert.Equal(40, MoneyHelper.Money);
    }

    /// <summary>
    /// The train is worth 80 each time. Added to int.MaxValue - 10 it would overflow an int, so the
    /// balance stops at int.MaxValue; a stored -50 counts as 0 and ends at 80.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-50, 80)]          // a negative amount in the store reads as none
    public void The_payout_stops_at_the_top_of_the_money_and_never_wraps_negative(int stored, int expected)
    {
        using var w = StartWorld(stored);
        var s = new FinishScene();
        var carts = s.Train.Couple(ItemType.Ore, ItemType.Ore, ItemType.Ore, ItemType.Gold);
        w.Frames(1);
        s.Score.OnCartTouchFinish(carts[0].GameObject);
        s.Score.TouchPlayer(s.Train.Vehicle);
        w.Host.RunFor(4.5f, TestWorld.Frame);
        Assert.Equal(expected, MoneyHelper.Money);
        Assert.Equal(expected, Prefs.GetInt(PlayerPrefsConstants.Money.Key(), 0));
    }

    [Fact]
    public void A_vehicle_arriving_before_any_cart_lifts_to_step_zero_and_pays_nothing()
    {
        using var w = StartWorld(40);
        var s = new FinishScene();
        w.Frames(1);
        s.MoneyChanges.Clear();

        s.Score.TouchPlayer(s.Train.Vehicle);
        w.Host.RunFor(5f, TestWorld.Frame);

        Assert.Empty(s.Earned);
        Assert.Equal(s.Score.allPrefabs[0].Transform.Position.Y, s.Arrow.Transform.Position.Y, 3);
        Assert.True(s.HighScores[0].ActiveSelf);
        // Without a level manager the payment still runs at the end of the pause. It adds 0 to the
        // 40 held and announces the unchanged balance.
        Assert.Equal([40], s.MoneyChanges);
    }

    /// <summary>
    /// The step is the money divided by 20, rounded down and limited to the last index. So 39 gives
    /// 1, 130 gives 6, and 5000 would give 250 but stops at 9 with ten steps.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(39, 1)]
    [InlineData(130, 6)]
    [InlineData(199, 9)]
    [InlineData(5000, 9)] // beyond the scale: the top step
    public void Reached_step(int money, int step)
    {
        using var w = StartWorld(0);
        var s = new FinishScene(steps: 10);
        Assert.Equal(step, s.Score.ReachedStep(money));
    }

    [Fact]
    public void A_train_richer_than_the_scale_tops_it_and_is_paid_in_full()
    {
        using var w = StartWorld(0);
        var s = new FinishScene(steps: 3);
        var carts = s.Train.Couple(ItemType.DiamondSword, ItemType.DiamondSword);
        w.Frames(1);

        s.Score.OnCartTouchFinish(carts[1].GameObject); // any cart first: the whole train is counted while coupled
        s.Score.TouchPlayer(s.Train.Vehicle);
        w.Host.RunFor(4.5f, TestWorld.Frame);

        // Two diamond swords at 160 make 320. That would be step 16, so the arrow stops at the
        // last of the three steps, index 2, but the limit applies to the display and leaves the
        // payment whole.
        Assert.Equal([320], s.Earned);
        Assert.Equal(s.Score.allPrefabs[2].Transform.Position.Y, s.Arrow.Transform.Position.Y, 3);
        Assert.Equal(320, MoneyHelper.Money);
    }

    [Fact]
    public void The_money_is_paid_even_if_the_rising_money_model_is_destroyed_on_the_way()
    {
        using var w = StartWorld(5);
        var s = new FinishScene();
        var carts = s.Train.Couple(ItemType.Gold);
        w.Frames(1);
        s.Score.OnCartTouchFinish(carts[0].GameObject);
        s.Score.TouchPlayer(s.Train.Vehicle);
        // Stops in the middle of the rise, which lasts from 1 s to 2.2 s, so the model disappears
        // while it is being moved. The following 3 s lead past the payment, 5 + 50 = 55.
        w.Host.RunFor(1.5f, TestWorld.Frame);

        EngineObject.Destroy(s.MoneyModel);
        w.Host.RunFor(3f, TestWorld.Frame);

        Assert.Equal(55, MoneyHelper.Money);
    }

    [Fact]
    public void Carts_driving_into_the_line_are_counted_by_its_contact_rule()
    {
        using var w = StartWorld(0);
        var s = new FinishScene();
        var line = s.Score.GameObject;
        line.Transform.Position = new Vector3(0f, 0f, 2f);
        line.AddComponent<BoxCollider>().IsTrigger = true;
        line.GetComponent<BoxCollider>()!.Size = new Vector3(10f, 4f, 0.5f);
        var rules = line.AddComponent<OnTriggerHelper>();
        // Contacts reach the score through one rule per tag, so carts and the vehicle take
        // different paths from the same trigger.
        var cartRule = new PairGameTagInspectorEvent { gameTag = GameTag.Cart, inspectorEvent = new GameObjectEvent() };
        cartRule.inspectorEvent.AddListener(s.Score.OnCartTouchFinish);
        var playerRule = new PairGameTagInspectorEvent { gameTag = GameTag.Player, inspectorEvent = new GameObjectEvent() };
        playerRule.inspectorEvent.AddListener(s.Score.TouchPlayer);
        rules.OnEnterRules.Add(cartRule);
        rules.OnEnterRules.Add(playerRule);

        // The line sweeps over the standing train from its tail to the vehicle.
        var carts = s.Train.Couple(ItemType.Ore, ItemType.Iron, ItemType.Gold);
        s.Train.Vehicle.AddComponent<Rigidbody>().IsKinematic = true;
        s.Train.Vehicle.AddComponent<BoxCollider>();
        line.Transform.Position = new Vector3(0f, 0f, -12f);
        bool touched = false;
        s.Train.Player.onTouchFinish.AddListener(() => touched = true);
        for (int f = 0; f < 180; f++)
        {
            line.Transform.Position += new Vector3(0f, 0f, 6f * TestWorld.Frame);
            w.Frames(1);
        }

        // The first contact is with the tail, and it already counts the whole train: 10 + 20 + 50
        // = 80. The later cart contacts must add no further entries.
        Assert.Equal([80], s.Earned);
        Assert.All(carts, c => Assert.False(c));
        Assert.True(touched);
        Assert.Equal(1, s.ScoreCamera.Priority);
    }

    [Fact]
    public void A_multiplier_zone_announces_its_multiplier_for_the_tagged_object_only()
    {
        using var w = StartWorld(0);
        var zone = new GameObject("x3 zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = zone.AddComponent<ScoreMultiplierTrigger>();
        trigger.multiplier = 3f;
        var heard = new List<float>();
        trigger.onTouch.AddListener(heard.Add);

        GameObject Mover(string name, string tag, float x)
        {
            var go = new GameObject(name) { Tag = tag };
            go.Transform.Position = new Vector3(x, 0f, -5f);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<BoxCollider>();
            return go;
        }
        var vehicle = Mover("vehicle", "Player", 0f);
        var cart = Mover("cart", "Cart", 0f);
        // Both movers spend these frames outside the zone, so moving them to its centre afterwards
        // is a real entry.
        w.Frames(2);
        vehicle.Transform.Position = Vector3.Zero;
        cart.Transform.Position = Vector3.Zero;
        w.Frames(3);

        // Both objects enter in the same frame, and a single value shows that just one of them was
        // announced.
        Assert.Equal([3f], heard);
    }

    [Fact]
    public void The_layout_tool_puts_the_scale_and_all_its_steps_one_step_apart_in_hierarchy_order()
    {
        using var w = StartWorld(0);
        var root = new GameObject("scale");
        var line = root.AddComponent<Line>();
        line.offsetDistanceY = 0.5f;
        line.offsetDistanceZ = 0.1f;
        var a = new GameObject("a").Transform;
        a.SetParent(root.Transform, false);
        var a1 = new GameObject("a1").Transform;
        a1.SetParent(a, false);
        var b = new GameObject("b").Transform;
        b.SetParent(root.Transform, false);
        root.Transform.LocalPosition = new Vector3(9f, 9f, 9f);

        line.MoveScoreElements();
        line.MoveScoreElements(); // again: the list is rebuilt, not appended to

        // The scale itself comes first and each child is followed by its own children before the
        // next sibling. An object's index multiplies both offsets, so b at index 3 gets 1.5 and
        // 0.3.
        Assert.Equal([root.Transform, a, a1, b], line.allPrefabs);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.5f, 0.1f), a.LocalPosition);
        // The offset is written as a local position. Since a1 hangs under a, its height in the
        // world is 0.5 + 1 = 1.5.
        Assert.Equal(new Vector3(0f, 1f, 0.2f), a1.LocalPosition);
        Assert.Equal(new Vector3(0f, 1.5f, 0.3f), b.LocalPosition);
    }
}
