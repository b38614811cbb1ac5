namespace Cellblast.Game;

/// <summary>The names of every clip of the sound bank. Components and templates refer to clips only
/// through these constants; each name is also the file name when the bank is written out.</summary>
public static class SoundNames
{
    // Bombs and blasts
    public const string BombPlace = "bomb_place";
    public const string FuseTick0 = "fuse_tick_0";
    public const string FuseTick1 = "fuse_tick_1";
    public const string FuseTick2 = "fuse_tick_2";
    public const string FuseTick3 = "fuse_tick_3";
    public const string BlastStart = "blast_start";
    public const string BlastStartAtomic = "blast_start_atomic";
    public const string BlastCrackle1 = "blast_crackle_1";
    public const string BlastCrackle2 = "blast_crackle_2";
    public const string BlastCrackle3 = "blast_crackle_3";
    public const string BombKick1 = "bomb_kick_1";
    public const string BombKick2 = "bomb_kick_2";
    public const string BombThrow = "bomb_throw";
    public const string BlockHit = "block_hit";
    public const string BlockCrack = "block_crack";

    // Characters and pick-ups
    public const string PickupGood = "pickup_good";
    public const string PickupBad = "pickup_bad";
    public const string Death1 = "death_1";
    public const string Death2 = "death_2";
    public const string Laugh1 = "laugh_1";
    public const string Laugh2 = "laugh_2";
    public const string Laugh3 = "laugh_3";
    public const string Voice1 = "voice_1";
    public const string Voice2 = "voice_2";
    public const string ShieldBreak = "shield_break";
    public const string SkillRocket = "skill_rocket";
    public const string SkillTornado = "skill_tornado";
    public const string SkillStamp = "skill_stamp";
    public const string SkillPlague = "skill_plague";

    // Interface and round flow
    public const string CountdownTick = "countdown_tick";
    public const string StartSignal = "start_signal";
    public const string CameraTurn = "camera_turn";
    public const string Click = "click";
    public const string Click2 = "click_2";
    public const string Message = "message";
    public const string SkillPopUp = "skill_popup";
    public const string SkillPressed = "skill_pressed";
    public const string NoMoney = "no_money";
    public const string ShelfPop = "shelf_pop";
    public const string ResultScore = "result_score";
    public const string ResultWin = "result_win";
    public const string ResultNothing = "result_nothing";

    // Arenas
    public const string Fireworks = "fireworks";
    public const string ArenaShow = "arena_show";
    public const string FireLoop = "fire_loop";
    public const string Alarm = "alarm";
    public const string DoorClose = "door_close";

    // Music
    public const string MusicMenu = "music_menu";
    public const string MusicStartUp = "music_startup";
    public const string MusicArena1 = "music_arena_1";
    public const string MusicArena2 = "music_arena_2";
    public const string MusicArena3 = "music_arena_3";
    public const string MusicArena4 = "music_arena_4";
    public const string MusicArena5 = "music_arena_5";
    public const string MusicArena6 = "music_arena_6";
    public const string MusicArena7 = "music_arena_7";
    public const string MusicArena8 = "music_arena_8";
    public const string MusicArena9 = "music_arena_9";
    public const string MusicArena10 = "music_arena_10";
    public const string MusicArena11 = "music_arena_11";
    public const string MusicArena12 = "music_arena_12";
    public const string MusicArena13 = "music_arena_13";
    public const string MusicArena14 = "music_arena_14";
    public const string MusicArena15 = "music_arena_15";

    /// <summary>Fuse ticks by the whole seconds left: index 0, 1, 2; index 3 serves every longer fuse.</summary>
    public static readonly IReadOnlyList<string> FuseTicks = [FuseTick0, FuseTick1, FuseTick2, FuseTick3];
    public static readonly IReadOnlyList<string> BlastCrackles = [BlastCrackle1, BlastCrackle2, BlastCrackle3];
    public static readonly IReadOnlyList<string> BombKicks = [BombKick1, BombKick2];
    public static readonly IReadOnlyList<string> Deaths = [Death1, Death2];
    public static readonly IReadOnlyList<string> Laughs = [Laugh1, Laugh2, Laugh3];
    public static readonly IReadOnlyList<string> Voices = [Voice1, Voice2];

    /// <summary>Round result sounds by number: 0 some score, 1 a win, 2 nothing blasted.</summary>
    public static readonly IReadOnlyList<string> Results = [ResultScore, ResultWin, ResultNothing];

    public static readonly IReadOnlyList<string> ArenaMusic = [MusicArena1, MusicArena2, MusicArena3, MusicArena4, MusicArena5,
        MusicArena6, MusicArena7, MusicArena8, MusicArena9, MusicArena10, MusicArena11, MusicArena12, MusicArena13, MusicArena14,
        MusicArena15];

    /// <summary>The music component's clip list: an arena's music track index k (1 and up) picks arena track k;
    /// index 0 means "leave the music as it is", so the menu track stands in that place.</summary>
    public static readonly IReadOnlyList<string> MusicClipList = [MusicMenu, .. ArenaMusic];

    /// <summary>Clips meant to be played looping.</summary>
    public static readonly IReadOnlyList<string> Loops = [MusicMenu, MusicStartUp, .. ArenaMusic, FireLoop, Alarm];
}
