using System.Globalization;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Transport;

namespace Cellblast.Game.Tests.Support;

/// <summary>Phones with the game's "PlayerManager" (matchmaking and the waiting game included), a local profile
/// each, the fixture arena as build index 1 and a few empty arenas after it, all on one in-memory room server.</summary>
public static class MatchmakingRig
{
    /// <summary>Empty arenas after the fixture's scenes, so a choice above 2 has a scene to load.</summary>
    public const int SpareArenas = 8;

    public static Phones Make(int count, int rating = 0)
    {
        var phones = new Phones(0);
        for (int i = 0; i < count; i++) Add(phones, rating);
        return phones;
    }

    public static Phone Add(Phones phones, int rating = 0, Func<IClientTransport, Func<long>, IClientTransport>? wrap = null)
    {
        var phone = phones.Add(Install, wrap: wrap);
        phone.SetRating(rating);
        phone.App.Step(Phones.Frame); // the matchmaking component starts
        phone.Matchmaking().Lvl_objects_autoCount = 1;
        return phone;
    }

    private static void Install(Phone p)
    {
        MatchWorld.Install(p);
        for (int i = 0; i < SpareArenas; i++) p.App.Scenes.Add("Spare" + i.ToString(CultureInfo.InvariantCulture), a => a.CreateObject("SpareGround"));
    }

    public static PhotonConnect_script Matchmaking(this Phone p) => p.Get<PhotonConnect_script>(PlayerDataManager_script.ObjectName)!;
    public static RabbitPopUpMainMenu WaitingGame(this Phone p) => p.Get<RabbitPopUpMainMenu>(RabbitPopUpMainMenu.ObjectName)!;

    /// <summary>Whole GO points now and at the last shown rating.</summary>
    public static void SetRating(this Phone p, int whole, int? oldWhole = null)
    {
        p.Profile().Record["gopoints"] = (whole * 1000).ToString(CultureInfo.InvariantCulture);
        p.Profile().Record["gopoints_old"] = ((oldWhole ?? whole) * 1000).ToString(CultureInfo.InvariantCulture);
    }

    public static bool Logged(this Phone p, string text) => p.Log.Contains(text);

    public static int LoggedCount(this Phone p, string text) => p.Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Every notice the phone's message box was given, oldest first.</summary>
    public static List<string> Messages(this Phone p) =>
        p.Log.Lines.Where(l => l.Message.StartsWith("message: ", StringComparison.Ordinal)).Select(l => l.Message["message: ".Length..]).ToList();

    public static int Scene(this Phone p) => p.App.Scenes.Active.BuildIndex;

    public static int? RoomInt(this Phone p, string key) =>
        p.Client.CurrentRoom?.CustomProperties.TryGetValue(key, out var v) == true && v is int i ? i : null;

    public static bool InArena(this Phone p) => p.Scene() > 0 && p.Match() != null;

    public static Room? Room(this Phone p) => p.Client.CurrentRoom;
}
