/*
 * Tests the waiting mini-game, from bare timer arithmetic up to zombies that are aimed at through
 * the camera and clicked. MenuPhone builds the small scene, and WaitingGame then gives the game
 * under test. StartZombiePopUp begins a wait, a tap has the effect of DecreaseTimers and an escape
 * that of IncreaseTimers, and disabling the game object ends the wait and credits the coins.
 * Zombies appear and move as the app is stepped, so the tests pass time with Step, Run or RunUntil
 * before they look.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.menus;

/// <summary>The waiting mini-game: its timing after taps and escapes, its coins, and zombies on a real screen.</summary>
public class WaitingGameTests
{
    /// <summary>One phone in a menu with a camera, "PlayerManager" with the waiting game, and a coin label.</summary>
    private static Phone MenuPhone()
    {
        var phone = new Phones(0).Add(p =>
        {
            p.App.Scenes.Add("CameraMenu", a =>
            {
                var camera = a.CreateObject("MainCamera");
                camera.Tag = "MainCamera";
                camera.AddComponent<Camera>();
                a.CreateObject("CoinsCountWindow").Add(new UiLabel { Text = "12" });
            });
            MatchWorld.Install(p);
        });
        phone.App.Scenes.LoadNow("CameraMenu");
        phone.App.Step(Phones.Frame);
        return phone;
    }

    /// <summary>The record's coins once the store has applied what was added (it does so at its next frame).</summary>
    private static int Coins(Phone p)
    {
        p.App.Step(Phones.Frame);
        return int.Parse(p.Profile().Record["coins"], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The rows follow from start values of 3, 3 and 5 seconds. A tap takes 0.5 from NextMaxTime
    /// and 0.4 from both wait times; an escape adds the same amounts. Five taps give 3 - 2.5 = 0.5,
    /// 3 - 2 = 1 and 5 - 2 = 3. From there NextMaxTime stays at 0.5, and WaitTimeMin stays at 0.2
    /// after the seventh tap while WaitTimeMax goes on falling, to 0.6 after eleven.
    /// </summary>
    [Theory]
    // taps, escapes after them: NextMaxTime, WaitTimeMin, WaitTimeMax
    [InlineData(5, 0, 0.5f, 1f, 3f)]
    [InlineData(6, 0, 0.5f, 0.6f, 2.6f)]
    [InlineData(7, 0, 0.5f, 0.2f, 2.2f)]
    [InlineData(8, 0, 0.5f, 0.2f, 1.8f)] // the stay no longer shortens below 0.5
    [InlineData(0, 1, 3.5f, 3.4f, 5.4f)]
    [InlineData(5, 2, 1.5f, 1.8f, 3.8f)]
    [InlineData(11, 0, 0.5f, 0.2f, 0.6f)]
    public void Taps_make_zombies_quicker_and_escapes_slower(int taps, int escapes, float next, float min, float max)
    {
        // Made without a scene, so both timer methods have to work with no coin label to update.
        var game = new RabbitPopUpMainMenu();
        for (int i = 0; i < taps; i++) game.DecreaseTimers();
        for (int i = 0; i < escapes; i++) game.IncreaseTimers();
        Assert.Equal(next, game.NextMaxTime, 3);
        Assert.Equal(min, game.WaitTimeMin, 3);
        Assert.Equal(max, game.WaitTimeMax, 3);
        Assert.Equal(0.1f, game.NextMinTime);
        Assert.Equal(taps, game.CoinsToAdd);
    }

    [Fact]
    public void Coins_are_credited_once_when_the_game_object_is_disabled_and_dropped_by_a_new_start()
    {
        var phone = MenuPhone();
        var game = phone.WaitingGame();
        var before = Coins(phone);
        game.StartZombiePopUp();
        for (int i = 0; i < 3; i++) game.DecreaseTimers();
        // The label shows the 12 from MenuPhone plus three coins while the game is still running;
        // the record gets its share on disabling, 1000 for each coin.
        Assert.Equal("15", phone.App.Find("CoinsCountWindow")!.GetComponent<UiLabel>()!.Text);
        game.SceneObject.SetActive(false);
        Assert.Equal(before + 3000, Coins(phone));
        game.SceneObject.SetActive(true);
        game.SceneObject.SetActive(false);
        Assert.Equal(before + 3000, Coins(phone));

        game.SceneObject.SetActive(true);
        game.StartZombiePopUp();
        for (int i = 0; i < 3; i++) game.DecreaseTimers();
        // Stopping and starting again before the disable drops these three coins, so the total
        // keeps only the first round's 3000.
        game.StopZombiePopUp();
        game.StartZombiePopUp();
        game.SceneObject.SetActive(false);
        Assert.Equal(before + 3000, Coins(phone));
    }

    /// <summary>Clicks the screen point where the zombie's body is.</summary>
    private static void Tap(Phone p, SceneObject zombie)
    {
        var at = p.App.MainCamera!.WorldToScreenPoint(zombie.Position + new Vector3(0, 5 * ZombieTemplate.Scale, 0));
        p.App.Input.BeginFrame();
        p.App.Input.SetMouse(new Vector2(at.X, at.Y), true);
        // The press needs a stepped frame of its own before the release. The release is only set
        // here and is seen at the caller's next step.
        p.App.Step(Phones.Frame);
        p.App.Input.BeginFrame();
        p.App.Input.SetMouse(new Vector2(at.X, at.Y), false);
    }

    [Fact]
    public void A_zombie_rises_into_view_bursts_when_tapped_and_the_next_one_comes_sooner()
    {
        var phone = MenuPhone();
        var game = phone.WaitingGame();
        game.StartZombiePopUp();
        SceneObject? zombie = null;
        Assert.True(phone.App.RunUntil(() => (zombie = game.ExistZombieObj) != null, 0.5f)); // the first comes at once
        var life = zombie!.GetComponent<BlowAtMainMenu_script>()!;
        var camera = phone.App.MainCamera!;
        float Screen(SceneObject marker) => camera.WorldToScreenPoint(marker.Position).Y;
        Assert.True(Screen(life.topObject!) < 0); // starts out of sight
        // A negative height is below the screen's lower edge. At first even the top marker is
        // there; the zombie is fully up once the bottom marker has passed the edge too.
        Assert.True(phone.App.RunUntil(() => Screen(life.downObject!) > 0, 5));
        Assert.InRange(Screen(life.topObject!), 0, 720);

        var coin = life.CoinObj!;
        Tap(phone, zombie);
        Assert.True(life.isHit);
        // The tap frees this slot at once, although the burst zombie lives on for about two
        // seconds; the test therefore keeps its own reference.
        Assert.Null(game.ExistZombieObj);
        Assert.True(coin.ActiveSelf);
        Assert.Equal(1, game.CoinsToAdd);
        Assert.Equal(2.5f, game.NextMaxTime);
        var piece = life.PiceObj!.Transform.Children[0].SceneObject;
        var startY = piece.Position.Y;
        phone.App.Run(6);
        Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotEqual(startY, piece.Position.Y);

        // A coin earned: the next zombie waits between NextMinTime and the new NextMaxTime.
        float waited = 0;
        Assert.True(phone.App.RunUntil(() => { waited += Phones.Frame; return game.ExistZombieObj != null; }, 3));
        // The tap cut NextMaxTime from 3 to 2.5; the extra 0.3 is slack on top of the longest
        // wait.
        Assert.InRange(waited, 0.1f, 2.5f + 0.3f);
        Assert.True(phone.App.RunUntil(() => zombie.IsDestroyed, 3)); // the burst one is removed after two seconds
    }

    [Fact]
    public void A_zombie_left_alone_sinks_away_and_the_next_ones_come_slower()
    {
        var phone = MenuPhone();
        var game = phone.WaitingGame();
        // Equal limits fix the stay at half a second. The escape then adds 0.4 to both, giving
        // 0.9, and 0.5 to NextMaxTime, giving 3.5.
        game.WaitTimeMin = 0.5f;
        game.WaitTimeMax = 0.5f;
        game.StartZombiePopUp();
        Assert.True(phone.App.RunUntil(() => game.ExistZombieObj != null, 0.5f));
        var first = game.ExistZombieObj!;
        Assert.True(phone.App.RunUntil(() => first.IsDestroyed, 10));
        Assert.Equal((3.5f, 0.9f, 0.9f), (game.NextMaxTime, game.WaitTimeMin, game.WaitTimeMax));
        Assert.Equal(0, game.CoinsToAdd);
        // No coin earned yet: the next comes at once.
        Assert.True(phone.App.RunUntil(() => game.ExistZombieObj != null && game.ExistZombieObj != first, 0.3f));
    }

    [Fact]
    public void When_the_wait_ends_its_zombies_go_so_none_stands_frozen_when_the_game_object_comes_back()
    {
        var phone = MenuPhone();
        var game = phone.WaitingGame();
        game.StartZombiePopUp();
        Assert.True(phone.App.RunUntil(() => game.ExistZombieObj != null, 0.5f));
        var standing = game.ExistZombieObj!;
        phone.App.Run(30);
        // A second one, tapped: its pieces are still flying when the wait ends.
        var burst = phone.App.Instantiate(ZombieTemplate.Name, Vector3.Zero, Quaternion.Identity);
        burst.Transform.SetParent(game.StartPointList[0].Transform, false);
        phone.App.Step(Phones.Frame);
        burst.GetComponent<BlowAtMainMenu_script>()!.OnPointerDown(new PointerEvent());

        // The object is switched off and on again because a zombie that was only hidden would come
        // back with it; the standing one and the burst one both have to be destroyed.
        game.SceneObject.SetActive(false);
        game.SceneObject.SetActive(true);
        phone.App.Step(Phones.Frame);
        Assert.True(standing.IsDestroyed);
        Assert.True(burst.IsDestroyed);
        Assert.Null(game.ExistZombieObj);
        // The next wait starts from a clear field.
        game.StartZombiePopUp();
        Assert.True(phone.App.RunUntil(() => game.ExistZombieObj is { IsDestroyed: false } z && z != standing, 0.5f));
    }

    [Fact]
    public void A_tapped_zombie_throws_its_coin_away_from_the_middle_and_straight_up_at_the_middle()
    {
        var phone = MenuPhone();
        // Each pair is the zombie's x and the sign expected of the coin's sideways speed, which is
        // opposite to x: 0.1 sends it toward negative x. At x = 0 the coin gets no push, so its
        // vertical speed is zero or downward.
        foreach (var (x, expectedSide) in new[] { (0.1f, -1f), (-0.1f, 1f), (0f, 0f) })
        {
            var zombie = phone.App.Instantiate(ZombieTemplate.Name, new Vector3(x, 0, 3), Quaternion.Identity);
            var life = zombie.GetComponent<BlowAtMainMenu_script>()!;
            zombie.GetComponent<BlowAtMainMenu_script>()!.OnPointerDown(new PointerEvent());
            phone.App.Run(2);
            var velocity = life.CoinObj!.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(expectedSide, MathF.Sign(velocity.X));
            if (expectedSide == 0) Assert.True(velocity.Y <= 0); // no push: it only falls
            else Assert.True(velocity.Y > 1);
        }
    }
}
