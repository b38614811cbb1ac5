/*
 * Drives one offline phone through the life of a character: placing, kicking, throwing and
 * carrying bombs, dying and coming back. Playing loads the field and returns when the local
 * character can be controlled; the tests then set fields on its state directly, step a number of
 * frames and read the result. Trigger handlers are often called by hand, so that a touch happens
 * in a known frame and not when physics finds it. Frames are 1/60 s unless a test passes its own
 * length, which is how frame counts turn into the times being checked.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core.player;

/// <summary>Placing bombs, getting them back, the kick grace, magnet bombs, falling and the respawn by tap, on an
/// offline field whose character starts at (0, 1, 0) next to a hole at (2, 0, 0).</summary>
public class PlayerStateTests
{
    /// <summary>
    /// The last row is z = 0: the character starts at x = 0 and the hole is two columns on, at x =
    /// 2.
    /// </summary>
    private static readonly string[] WithHole =
    [
        ".........", ".........", ".........", ".........", ".........", ".........", ".........", ".........", "0.o......",
    ];

    private static (Phone phone, SceneObject me, playerSetup_script state) Playing(string[]? rows = null)
    {
        var phone = new Phones(1, p => BlastField.Install(p, rows ?? BlastField.Open))[0];
        BlastField.Load(phone, offline: true);
        var gm = phone.Match()!;
        // The controller is switched on later than the character appears, so waiting for the
        // object alone would hand out a character that cannot move yet.
        Assert.True(phone.App.RunUntil(() => gm.GameStarted && gm.LocalPlayerObject?.GetComponent<Controller_Script_2>()!.Enabled == true, 7));
        var me = gm.LocalPlayerObject!;
        return (phone, me, me.GetComponent<playerSetup_script>()!);
    }

    /// <summary>
    /// Searches the world anew at each call, so the count follows bombs as they come and go.
    /// </summary>
    private static List<bomb_setup_script> Bombs(Phone p) => p.App.FindAll<bomb_setup_script>();

    /// <summary>A bot beside the player, armed with the magnet bomb and a 2.5 s fuse.</summary>
    private static (SceneObject bot, playerSetup_script state) BotWithMagnetBomb(Phone phone)
    {
        var sender = phone.Sender();
        sender.PhotonInstantiateObject(CharacterTemplates.PrefabPrefix + "yozh_zelen", new Vector3(6, 1, 6), Quaternion.Identity, "BotPlayer3", "", Vector3.Zero, "", 0f);
        sender.PhotonPlayerListAdd("BotPlayer3", "Pip", true);
        // The bot's state is changed only after its BotObj has become active, when both the
        // character and its list entry have taken effect.
        Assert.True(phone.App.RunUntil(() => phone.App.Find("BotPlayer3")!.GetComponent<playerSetup_script>()!.BotObj!.ActiveSelf, 2));
        var bot = phone.App.Find("BotPlayer3")!;
        var state = bot.GetComponent<playerSetup_script>()!;
        state.MaginteBombEnable = true;
        state.BombTimer = 2.5f;
        return (bot, state);
    }

    [Fact]
    public void Two_placings_closer_than_the_placing_delay_place_one_bomb()
    {
        var (phone, _, state) = Playing();
        // A stock of 3 makes sure that the second placing is refused for coming too early and not
        // for want of bombs: 3 goes to 2, stays 2 at 0.2 s, and goes to 1 at 0.3 s.
        state.BombCount = state.TotalBombCount = 3;
        state.BombDeploy(0);
        phone.App.Run(12); // 0.2 s
        state.BombDeploy(0);
        Assert.Single(Bombs(phone));
        Assert.Equal(2, state.BombCount);
        phone.App.Run(6); // 0.3 s after the first
        state.BombDeploy(0);
        Assert.Equal(2, Bombs(phone).Count);
        Assert.Equal(1, state.BombCount);
    }

    [Fact]
    public void The_owner_gets_its_bomb_back_once_when_it_goes_off_and_fire_reaching_it_again_changes_nothing()
    {
        var (phone, me, state) = Playing();
        me.Transform.Position = new Vector3(4, 1, 4);
        state.BombDeploy(0);
        Assert.Equal(0, state.BombCount);
        // The stock is now 0, so this placing must add no bomb.
        state.BombDeploy(0);
        Assert.Single(Bombs(phone));
        var bomb = Bombs(phone).Single();
        me.Transform.Position = new Vector3(0, 1, 8); // out of reach
        Assert.True(phone.App.RunUntil(() => bomb.GetComponent<UpdateToNetwork_script>()!.isBlowned, 4));
        Assert.Equal(1, state.BombCount);
        // Sets the spent bomb off again in both ways, by a direct call and by a fire hit; neither
        // may hand the owner another bomb.
        bomb.BombDetonate(0f);
        bomb.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0f, 2, Vector3.UnitX, null, true);
        phone.App.Run(30);
        Assert.Equal(1, state.BombCount);
    }

    [Fact]
    public void The_placer_walks_off_its_new_bomb_for_a_second_and_cannot_kick_it_for_half_of_one()
    {
        var (phone, me, state) = Playing();
        var kick = me.GetComponentInChildren<KickBomb_script>()!;
        kick.KickEnabled = true;
        // The fuse has to outlast the whole test, which runs a little over a second.
        state.BombTimer = 5f;
        state.BombDeploy(0);
        var bomb = Bombs(phone).Single();
        var bombBox = bomb.GetComponent<BoxCollider>()!;
        var myBox = me.GetComponent<BoxCollider>()!;
        phone.App.Run(18); // 0.3 s
        Assert.True(phone.App.Physics.GetIgnoreCollision(bombBox, myBox));
        kick.OnTriggerEnter(bombBox);
        phone.App.Run(2);
        // Only sideways speed would show a kick, so vertical movement is left out of the
        // comparison.
        Assert.Equal(Vector3.Zero, bomb.GetComponent<Rigidbody>()!.Velocity with { Y = 0 });

        phone.App.Run(18); // 0.6 s
        // The character needs a speed of its own here: the kick is expected to send the bomb off
        // along the same +x.
        me.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        kick.OnTriggerEnter(bombBox);
        phone.App.Run(1);
        Assert.True(bomb.GetComponent<Rigidbody>()!.Velocity.X > 5f);
        // The frames add up to 18 + 2 + 18 + 1 + 30 = 69, or 1.15 s, just past the second in which
        // placer and bomb ignore each other.
        phone.App.Run(30); // 1.1 s
        Assert.False(phone.App.Physics.GetIgnoreCollision(bombBox, myBox));
    }

    [Fact]
    public void The_placer_and_a_character_standing_where_a_bomb_appears_are_not_thrown_off_it_and_collide_once_they_are_off()
    {
        var (phone, me, state) = Playing();
        var sender = phone.Sender();
        // At 0.3 beside the placer the guest overlaps the cell where the bomb will appear, without
        // being the one who places it.
        sender.PhotonInstantiateObject(CharacterTemplates.PrefabPrefix + "yozh_zelen", me.Transform.Position + new Vector3(0.3f, 0, 0),
            Quaternion.Identity, "Guest", "", Vector3.Zero, "", 0f);
        phone.App.Run(2);
        var guest = phone.App.Find("Guest")!;
        state.BombTimer = 5f;
        state.BombDeploy(0);
        var bomb = Bombs(phone).Single();
        var bombBox = bomb.GetComponent<BoxCollider>()!;
        var myBox = me.GetComponent<BoxCollider>()!;
        var guestBox = guest.GetComponent<BoxCollider>()!;
        var mine = me.Transform.Position;
        var theirs = guest.Transform.Position;

        // Past the placer's grace both still stand in the bomb, where they stay, passing through it.
        phone.App.Run(90); // 1.5 s
        Assert.True(phone.App.Physics.GetIgnoreCollision(bombBox, myBox));
        Assert.True(phone.App.Physics.GetIgnoreCollision(bombBox, guestBox));
        // Pushing the boxes apart would move a character much further than 0.1, so this catches
        // collision coming back too early.
        Assert.True(Vector3.Distance(mine, me.Transform.Position) < 0.1f, $"the placer moved to {me.Transform.Position}");
        Assert.True(Vector3.Distance(theirs, guest.Transform.Position) < 0.1f, $"the guest moved to {guest.Transform.Position}");

        // The guest leaves alone first, to show that each character's pass ends by its own
        // leaving: the guest collides again while the placer, still inside, does not.
        guest.Transform.Position = bomb.Transform.Position + new Vector3(0, 0, 2);
        phone.App.Run(2);
        Assert.False(phone.App.Physics.GetIgnoreCollision(bombBox, guestBox));
        Assert.True(phone.App.Physics.GetIgnoreCollision(bombBox, myBox));
        me.Transform.Position = bomb.Transform.Position + new Vector3(2, 0, 0);
        phone.App.Run(2);
        Assert.False(phone.App.Physics.GetIgnoreCollision(bombBox, myBox));
    }

    /// <summary>
    /// The cases vary where in the cell the character stands and how long a frame is, since a hit
    /// must depend neither on standing at the centre nor on one frame rate.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f / 60f)]
    [InlineData(0.3f, 0f, 1f / 60f)]
    [InlineData(0f, -0.25f, 1f / 60f)]
    [InlineData(0f, 0f, 1f / 144f)]
    [InlineData(0.3f, 0f, 1f / 37f)]
    public void A_character_that_stays_on_its_own_bomb_is_blasted_by_it(float dx, float dz, float frame)
    {
        var (phone, me, state) = Playing();
        me.Transform.Position = new Vector3(4 + dx, 1, 4 + dz);
        phone.App.Run(20, frame);
        state.BombTimer = 2.5f;
        state.BombDeploy(0);
        var bomb = Bombs(phone).Single().GetComponent<UpdateToNetwork_script>()!;
        var mine = me.GetComponent<UpdateToNetwork_script>()!;

        // The placer passes through the bomb and stands still in it until it goes off.
        Assert.True(phone.App.RunUntil(() => bomb.isBlowned, 3, frame));
        // A destroyed character counts as well, because it may already be gone by the time the
        // condition is checked.
        Assert.True(phone.App.RunUntil(() => mine.isBlowned || me.IsDestroyed, 0.2f, frame), $"the placer at {me.Transform.Position} survived");
    }

    [Fact]
    public void A_magnet_bomb_sticks_with_a_fresh_fuse_credits_the_passer_and_gives_its_owner_the_bomb_back_once()
    {
        var (phone, me, _) = Playing();
        var (bot, botState) = BotWithMagnetBomb(phone);
        botState.BombDeploy(0);
        Assert.Equal(0, botState.BombCount);
        var bomb = Bombs(phone).Single();
        // The passer is moved well away from the bomb at (6, 1, 6), so that it does not touch the
        // bomb again by itself.
        bot.Transform.Position = new Vector3(8, 1, 8);
        phone.App.Run(3);
        var magnet = bomb.GetComponentInChildren<BombMagnitCollide_script>()!;

        magnet.OnTriggerEnter(me.GetComponent<BoxCollider>()!);
        phone.App.Run(2);
        Assert.Same(me.GetComponent<playerSetup_script>()!.LinkToRotateObject!.Transform, bomb.Transform.Parent);
        // The bomb was placed with 2.5 s, so a value this high shows that sticking gave it a new
        // fuse.
        Assert.InRange(bomb.BombTimer, 9.8f, 9.9f);
        Assert.True(bomb.enableBlowCounter);
        Assert.Same(bot, bomb.PlayerObject);
        // The owner has its bomb back as soon as it sticks, not when it goes off; the same count
        // after the blast shows that it is not returned twice.
        Assert.Equal(1, botState.BombCount);
        // A second touch within the host-change delay changes nothing.
        magnet.OnTriggerEnter(bot.GetComponent<BoxCollider>()!);
        phone.App.Run(2);
        Assert.Same(me, magnet.PlayerCurrentCarrier);

        var label = bomb.TextMeshBlowCounter!.GetComponent<TextLabel>()!;
        Assert.Equal("9.8", label.Text);
        // The limit of 11 s leaves room for the new fuse of nearly ten to burn down.
        Assert.True(phone.App.RunUntil(() => me.IsDestroyed || me.GetComponent<UpdateToNetwork_script>()!.isBlowned, 11));
        Assert.Equal(1, botState.BombCount);
    }

    [Fact]
    public void A_second_claim_by_the_carrier_changes_neither_the_passers_credit_nor_the_fuse()
    {
        var (phone, me, _) = Playing();
        var sender = phone.Sender();
        var (bot, botState) = BotWithMagnetBomb(phone);
        botState.BombDeploy(0);
        var bomb = Bombs(phone).Single();
        bot.Transform.Position = new Vector3(8, 1, 8);
        phone.App.Run(3);
        var magnet = bomb.GetComponentInChildren<BombMagnitCollide_script>()!;

        // Online the claim comes back through the room: two colliders of one character touching in the same step
        // each send one before either has come back.
        sender.PhotonChangeMagniteBombHost(bomb.Name, me.Name);
        sender.PhotonChangeMagniteBombHost(bomb.Name, me.Name);
        phone.App.Run(2);
        Assert.Same(me, magnet.PlayerCurrentCarrier);
        // Taken as a new pass, the second claim would name the carrier as its own passer; the
        // credit has to stay with the bot.
        Assert.Same(bot, bomb.PlayerObject);
        float fuse = bomb.BombTimer;
        phone.App.Run(30);
        Assert.Same(bot, bomb.PlayerObject);
        // Thirty frames are 0.5 s, so the fuse must have lost about that much. A renewed fuse
        // would stand higher than before.
        Assert.InRange(bomb.BombTimer, fuse - 0.55f, fuse - 0.45f);
    }

    [Fact]
    public void A_magnet_bomb_on_a_character_that_dies_otherwise_drops_and_burns_on()
    {
        var (phone, me, state) = Playing();
        state.MaginteBombEnable = true;
        me.Transform.Position = new Vector3(4, 1, 4);
        phone.Sender().PhotonInstantiateBomb(BombTemplates.Bomb, new Vector3(6, 1, 6), "stray", "", 1, 1f, 3, 5f, true, Color.White, Color.White);
        phone.App.Run(3);
        var bomb = phone.App.Find("stray")!.GetComponent<bomb_setup_script>()!;
        // Sticks the bomb on directly, without a touch or a claim through the room.
        bomb.GetComponentInChildren<BombMagnitCollide_script>()!.bombMaginteAddTo(me.Name);
        Assert.NotNull(bomb.Transform.Parent);
        phone.Sender().PhotonPlayerDestroy(me.Name, 0.1f, 0, Vector3.Zero, "");
        // No frame is stepped between the death and this check: the bomb has to come off within
        // the call, before the dead character can take it along.
        Assert.Null(bomb.Transform.Parent);
        bomb.BombTimer = 0.5f; // before the offline prompt stands the game still
        // Ten frames are about 0.17 s of the 0.5 s fuse, so a bomb missing here was lost with its
        // carrier and did not burn down.
        phone.App.Run(10);
        Assert.False(bomb.IsDestroyed);
        Assert.True(phone.App.RunUntil(() => phone.App.FindAll<BlowFireObject_script>().Count > 0, 1));
    }

    [Fact]
    public void Falling_into_the_hole_kills_and_offline_a_tap_on_the_ground_brings_the_player_back_as_it_was()
    {
        var (phone, me, state) = Playing(WithHole);
        // Values unlike those of a new character, so that the respawn shows what is carried over.
        // The count of 1 is below the total of 3 on purpose: the player returns with a full stock
        // of 3.
        state.TotalBombCount = 3;
        state.BombCount = 1;
        state.BlowDistance = 5;
        me.GetComponent<Controller_Script_2>()!.speed = 8;
        me.Transform.Position = new Vector3(2, 1, 0);
        Assert.True(phone.App.RunUntil(() => me.GetComponent<UpdateToNetwork_script>()!.isBlowned, 3));

        var respawn = phone.Get<CreatePlayerByClick_script>(GameManager_script.ObjectName)!;
        Assert.True(phone.App.RunUntil(() => respawn.readyToCreate, 5));
        phone.App.Run(2);
        Assert.Equal(0, phone.App.Time.TimeScale);
        double stood = phone.App.Time.Time;
        // Frames still run at time scale 0, but the game clock must not move.
        phone.App.Run(30);
        Assert.Equal(stood, phone.App.Time.Time);

        var camera = phone.App.MainCamera!;
        // The floor cells are centred at y = 0, so y = 0.5 aims the tap at their upper face.
        var tapAt = camera.WorldToScreenPoint(new Vector3(5, 0.5f, 5));
        // A tap is a press in one frame and a release in the next, so each state gets its own
        // step.
        foreach (bool held in new[] { true, false })
        {
            phone.App.Input.BeginFrame();
            phone.App.Input.SetMouse(new Vector2(tapAt.X, tapAt.Y), held);
            phone.App.Step(Phones.Frame);
        }
        var gm = phone.Match()!;
        // The old character is gone, so the player is read again from the match manager, once
        // there is a new one under control.
        Assert.True(phone.App.RunUntil(() => gm.LocalPlayerObject != null && gm.LocalPlayerObject.GetComponent<Controller_Script_2>()!.Enabled, 2));
        Assert.Equal(1, phone.App.Time.TimeScale);
        var back = gm.LocalPlayerObject!;
        Assert.Equal((5f, 5f), (back.Position.X, back.Position.Z));
        var newState = back.GetComponent<playerSetup_script>()!;
        Assert.Equal((3, 3, 5), (newState.TotalBombCount, newState.BombCount, newState.BlowDistance));
        Assert.Equal(8, back.GetComponent<Controller_Script_2>()!.speed);
    }

    [Theory]
    [InlineData(99, 1, "bomb count")]
    [InlineData(1, 40, "blast length")]
    public void Counts_and_lengths_beyond_what_the_game_gives_are_held_back_and_logged_once(int bombs, int length, string what)
    {
        var (phone, me, state) = Playing();
        me.Transform.Position = new Vector3(4, 1, 4);
        state.BombCount = bombs;
        state.BlowDistance = length;
        state.BombDeploy(0);
        Assert.InRange(state.BombCount, 0, state.TotalBombCount);
        Assert.InRange(state.BlowDistance, 1, StatLimits.MaxBlowDistance);
        // The bomb itself is checked too, since it takes its length at the moment of placing.
        Assert.InRange(Bombs(phone).Single().BlowDistance, 1, StatLimits.MaxBlowDistance);
        state.BombCount = bombs;
        state.BlowDistance = length;
        // Half a second takes the next placing past the placing delay, so the excess is met a
        // second time while the log must still hold one line.
        phone.App.Run(30);
        state.BombDeploy(0);
        Assert.Equal(1, phone.Log.Lines.Count(l => l.Message.StartsWith(what + " ")));

        // A bomb event from another phone with a blast no power-up gives runs as the longest blast there is.
        phone.Bomb(new Vector3(4, 1, 4), 60);
        phone.App.Run(10);
        // The ceiling for a bomb from an event is the atomic length, not the limit that applies to
        // a player's own blast length.
        Assert.All(phone.App.FindAll<BlowFireObject_script>(), b => Assert.True(b.BlowDistance <= StatLimits.AtomicBlowDistance));
    }

    [Fact]
    public void A_walking_speed_beyond_what_power_ups_give_is_held_back_and_logged_once()
    {
        var (phone, me, _) = Playing();
        var controller = me.GetComponent<Controller_Script_2>()!;
        controller.speed = 40f;
        phone.App.Run(2);
        Assert.Equal(StatLimits.MaxSpeed, controller.speed);
        // NaN fails every ordered comparison, so an upper limit alone would let it through; it has
        // to fall back to the default speed.
        controller.speed = float.NaN;
        phone.App.Run(2);
        Assert.Equal(StatLimits.DefaultSpeed, controller.speed);
        controller.speed = 10f; // two power-ups' worth stays
        phone.App.Run(2);
        Assert.Equal(10f, controller.speed);
        // Two values were put right, 40 and NaN, yet only one line may be logged.
        Assert.Equal(1, phone.Log.Lines.Count(l => l.Message.StartsWith("speed ")));
    }

    [Fact]
    public void With_the_throw_a_bomb_is_held_a_moment_then_flies_forward_and_counts_for_the_thrower()
    {
        var (phone, me, state) = Playing();
        var sender = phone.Sender();
        // A third character owns the bomb at first, which makes the change of owner to the thrower
        // visible.
        sender.PhotonInstantiateObject(CharacterTemplates.PrefabPrefix + "panda_siniy", new Vector3(6, 1, 4), Quaternion.Identity, "BotPlayer8", "", Vector3.Zero, "", 0f);
        phone.App.Run(2);
        var throwTrigger = me.GetComponentInChildren<ThrowBomb_script>()!;
        throwTrigger.ThrowEnabled = true;
        var rotate = state.LinkToRotateObject!.Transform;
        rotate.LocalRotation = VectorMath.Euler(0, 90, 0); // facing +x
        phone.Bomb(new Vector3(0, 1, 0), 1, fuse: 3f, owner: "BotPlayer8", name: "lobbed");
        var bomb = phone.App.Find("lobbed")!;
        var body = bomb.GetComponent<Rigidbody>()!;
        throwTrigger.OnTriggerEnter(bomb.GetComponent<BoxCollider>()!);
        // The credit changes within the trigger call, before the bomb has left the ground.
        Assert.Same(me, bomb.GetComponent<bomb_setup_script>()!.PlayerObject);
        phone.App.Run(2);
        // Two frames in, the bomb is still held: an upward speed here would mean that it was
        // thrown at once.
        Assert.True(body.Velocity.Y < 1f);
        phone.App.Run(10);
        // Either sign of flight will do, distance covered or speed along +x, as the moment of
        // release within these frames is not fixed.
        Assert.True(bomb.Transform.Position.X > 0.5f || body.Velocity.X > 3f, $"the bomb did not fly: {bomb.Transform.Position}, {body.Velocity}");
    }

    [Fact]
    public void With_the_throw_the_bomb_a_character_places_at_its_feet_stays_where_it_was_placed()
    {
        // The bomb placed reaches into the throw trigger in front; thrown at once, every bomb of a character with
        // the throw flew off over the block it was placed beside (bots then placed and threw for ever).
        var (phone, me, state) = Playing();
        me.GetComponentInChildren<ThrowBomb_script>()!.ThrowEnabled = true;
        phone.App.Run(2);
        state.BombDeploy(0);
        phone.App.Run(2);
        var bomb = Assert.Single(phone.App.FindAll<bomb_setup_script>());
        var placed = bomb.Transform.Position;
        // A caught bomb is on its way within 12 frames in the test above, so a full second would
        // bring out a throw.
        phone.App.Run(60);
        Assert.True(Vector3.Distance(placed, bomb.Transform.Position) < 0.2f, $"the bomb moved from {placed} to {bomb.Transform.Position}");
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(1f)]
    public void A_death_swells_the_body_unless_the_swell_is_one_then_its_pieces_fly(float popup)
    {
        var (phone, me, state) = Playing();
        state.PopupSize = popup;
        var gfx = state.LinkToBodyGFX!;
        // Starts from the resting scale, so a body that never swells still gives a size to
        // compare.
        float largest = gfx.Transform.LocalScale.X;
        phone.Sender().PhotonPlayerDestroy(me.Name, 0.5f, 2, Vector3.UnitX, "");
        for (int i = 0; i < 30 && gfx.ActiveSelf; i++)
        {
            largest = MathF.Max(largest, gfx.Transform.LocalScale.X);
            phone.App.Run(1);
        }
        // The scale is read once a frame and the body may vanish just short of its full size,
        // hence the wide margin below: 2.65 to 3.01 for a swell of 3.
        Assert.InRange(largest, popup - 0.35f, popup + 0.01f);
        Assert.False(gfx.ActiveSelf);
        // Inactive pieces are left out of this search, so it also shows that they were switched
        // on: with none found, Min below would throw.
        var pieces = state.DeathPartSystPrefab!.GetComponentsInChildren<Rigidbody>();
        Assert.All(pieces, r => Assert.False(r.IsKinematic));
        var start = pieces.Select(r => r.Transform.Position).ToList();
        phone.App.Run(20);
        // The smallest distance is the one tested, so a single piece left lying fails the test.
        Assert.True(pieces.Select((r, i) => Vector3.Distance(r.Transform.Position, start[i])).Min() > 0.2f);
    }
}
