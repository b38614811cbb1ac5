using System.Collections;
using System.Globalization;
using System.Numerics;
using Cellblast.Cloud.Database;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On "MainMenu_Canvas": the small online world of the menu. The player's character stands on a road of clouds
/// at a depth of its last shown GO points / 100; players who had the menu open in the last ten minutes stand on
/// their own clouds at the depth of their rating bucket, up to four per bucket on alternating lanes. The own
/// presence entry is written as the display starts. After a rise of at least <see cref="GoPoint_diff_for_move"/>
/// GO points the character runs forward over new clouds to the new depth, and crossing a rating threshold
/// reveals the arena it opened.
/// </summary>
public sealed class UpdatePlayersOnline : Component
{
    public const int DefaultPositionY = 8;
    /// <summary>Depth beyond which other players are drawn in low detail.</summary>
    public const int LowDetailBeyond = 75;
    public const float CloudDrop = 1.3f;

    public int GoPoint_diff_for_move = 100;
    public int OnlineTimeDelayMin = 10;
    public Dictionary<int, int> OnlinePlayersPosition = new();
    public SceneObject? Lvl_objects;
    public int PositionY = DefaultPositionY;
    public SceneObject? PlayOnlineMenu;
    public SceneObject? RootOnlineObj;
    public SceneObject? CloudObj1, CloudObj2, CloudObj3, CloudObj4;
    public SceneObject? SoundObj_Run;
    /// <summary>The "choose an arena" sign and the four hand pointers shown while the offline arena choice is open.</summary>
    public SceneObject? ChooseArenaSign, hand_pointer1, hand_pointer2, hand_pointer3, hand_pointer4;
    public SceneObject? PlayerManagerObj;
    public string PlayerName = "", PlayerColor = "", PlayerPrefab = "";
    public int gopoints, gopoints_old;
    public int LastArenaShow;
    public int time;
    public string region = "";
    public SceneObject? LocalPlayerObj;

    /// <summary>The names of the other players placed on the road, in placing order.</summary>
    public readonly List<string> PlacedPlayers = new();

    /// <summary>True while the run to a new rating (and its arena reveal) is under way.</summary>
    public bool RoadRunInProgress { get; private set; }

    private Firebase_controller_script? Cloud => PlayerManagerObj?.GetComponent<Firebase_controller_script>();

    protected override void Start()
    {
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        StartTask(UpdateOnlineData());
    }

    private IEnumerator UpdateOnlineData()
    {
        DataSnapshot? record = null;
        while (true)
        {
            record = Cloud?.PlayerDataSnapshot;
            if (record is { Exists: true } && record.HasChild("gopoints") && PlayerDataManager_script.IsRecordComplete(record)) break;
            yield return Wait.Seconds(0.1f);
        }
        PlayerName = Text(record, "PlayerName");
        PlayerColor = Text(record, "PlayerColor");
        PlayerPrefab = Text(record, "PlayerPrefab");
        if (PlayerPrefab.Length == 0) PlayerPrefab = CharacterTemplates.Prefab;
        gopoints = (int)(Number(record, "gopoints") / 1000);
        gopoints_old = (int)(Number(record, "gopoints_old") / 1000);
        LastArenaShow = (int)Number(record, "LastArenaShow");
        time = PlayerDataManager_script.UnixSeconds(App);
        region = App.Settings.GetString("LastRegion", "");
        Cloud!.UpdateDataOnline(PlayerName, PlayerPrefab + "_" + PlayerColor, gopoints, time, region);

        int z = gopoints_old / 100;
        LocalPlayerObj = Character(PlayerPrefab + "_" + PlayerColor, new Vector3(0, PositionY, z));
        if (LocalPlayerObj != null)
        {
            SetName(LocalPlayerObj, PlayerName);
            LocalPlayerObj.Transform.SetParent(RootOnlineObj?.Transform);
            CloudGrid(0, z, RootOnlineObj?.Transform);
            RoadBehindAndAhead(z);
            if (Find("CameraFollow") is { } rig)
            {
                rig.Transform.Position = LocalPlayerObj.Transform.Position;
                if (rig.GetComponent<CameraFollow_script>() is { } follow) follow.PlayerObject = LocalPlayerObj;
            }
        }
        StartTask(GetOnlinePlayersData());
    }

    private IEnumerator GetOnlinePlayersData()
    {
        var cloud = Cloud!;
        cloud.GetPlayersOnlineData(time - OnlineTimeDelayMin * 60);
        while (cloud.PlayersOnlineDataSnapshot is not { Exists: true }) yield return Wait.Seconds(0.1f);
        var ownKey = cloud.UserObj?.UserId;
        foreach (var entry in cloud.PlayersOnlineDataSnapshot.Children)
        {
            if (!TryReadEntry(entry, out var name, out var prefab, out var g, out var entryRegion)) continue;
            if (!Shows(g, gopoints_old)) continue;
            // The own entry is known by its account, so a namesake is still shown.
            if (entry.Key == ownKey) continue;
            if (region.Length > 0 && entryRegion != region) continue;
            CreateOnlinePlayerPrefab(name, prefab, Bucket(g));
        }
        if (gopoints - gopoints_old < GoPoint_diff_for_move)
        {
            AdmobMainScript.Of(App)?.AdDecide(0);
            yield break;
        }
        if (PlayerDataManager_script.Of(App)?.FirstStart != false) yield break;
        StartTask(DrowClodRoad());
    }

    /// <summary>Whether another player of <paramref name="g"/> GO points is shown to one at <paramref name="own"/>.</summary>
    public static bool Shows(int g, int own) => own - 700 < g && g < own + 20000;

    /// <summary>The depth bucket of a player of <paramref name="g"/> whole GO points: 5 depth units per 500 points.</summary>
    public static int Bucket(int g) => g / 500 * 5;

    /// <summary>The lane of the next player in a bucket whose counter is <paramref name="counter"/> (null for the
    /// first), drawn with <paramref name="random"/>, and the counter afterwards; null when the bucket is full.</summary>
    public static (int X, int Counter)? NextLane(int? counter, Random random)
    {
        (int Min, int Max, int Next)? lane = counter switch
        {
            null => random.Next(2) == 0 ? (-3, -1, -1) : (1, 3, 1),
            -1 => (1, 3, -2),
            -2 => (-6, -4, -3),
            -3 => (4, 6, -4),
            1 => (-3, -1, 2),
            2 => (4, 6, 3),
            3 => (-6, -4, 4),
            _ => null,
        };
        if (lane is not { } l) return null;
        return (random.Next(l.Min, l.Max + 1), l.Next);
    }

    private void CreateOnlinePlayerPrefab(string name, string prefab, int bucket)
    {
        int? counter = OnlinePlayersPosition.TryGetValue(bucket, out var c) ? c : null;
        if (NextLane(counter, App.Random) is not { } lane) return;
        OnlinePlayersPosition[bucket] = lane.Counter;
        int z = App.Random.Next(bucket - 1, bucket + 2);
        var other = Character(prefab, new Vector3(lane.X, PositionY, z));
        if (other == null) return;
        PlacedPlayers.Add(name);
        bool far = z - gopoints_old / 100 > LowDetailBeyond;
        if (far) LowDetail(other);
        else SetName(other, name);
        if (other.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        other.Transform.SetParent(RootOnlineObj?.Transform);
        if (far) Instantiate(CloudTemplates.CloudLow, new Vector3(lane.X, PositionY - CloudDrop, z), other.Transform);
        else CloudGrid(lane.X, z, other.Transform);
    }

    /// <summary>A character of the menu world from its template: its sync component off, its skill bar lowered,
    /// standing still. Null (with a log line) when no such template exists.</summary>
    private SceneObject? Character(string template, Vector3 position)
    {
        if (!App.Templates.Contains(template))
        {
            App.Log.Warn("No character template " + template + " for the menu road.");
            return null;
        }
        var o = App.Instantiate(template, position, Quaternion.Identity);
        if (o.GetComponent<UpdateToNetwork_script>() is { } sync) sync.Enabled = false;
        if (o.GetComponentInChildren<UiSlider>() is { } slider && slider.Transform.Parent?.Parent is { } holder)
            holder.LocalPosition -= new Vector3(0, 1, 0);
        if (o.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
        }
        return o;
    }

    private static void SetName(SceneObject character, string name)
    {
        if (character.GetComponentInChildren<PlayerNameSetup>() is { } setup) setup.NameSetup(name);
        else if (character.GetComponentInChildren<UiLabel>() is { } label) label.Text = name;
    }

    /// <summary>Far away: the plain low-detail body, no animation, no name.</summary>
    private static void LowDetail(SceneObject character)
    {
        if (character.Transform.Find("LinkToBodyGFX") is { } full) full.SceneObject.SetActive(false);
        if (character.Transform.Find("LinkToBodyGFXlow") is { } low) low.SceneObject.SetActive(true);
        if (character.GetComponentInChildren<Animator>() is { } animator) animator.Enabled = false;
        if (character.GetComponentInChildren<PlayerNameSetup>() is { } name) name.SceneObject.SetActive(false);
    }

    /// <summary>Nine random clouds in a 3 by 3 grid under (x, z).</summary>
    private void CloudGrid(int x, int z, Transform? parent)
    {
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
                Instantiate(CloudTemplates.RandomCloud(App.Random), new Vector3(x + dx, PositionY - CloudDrop, z + dz), parent);
    }

    /// <summary>The road already walked (a few full rows behind the character) and, ahead, a dotted line of faint
    /// clouds out to the farthest arena: the way the character will run.</summary>
    private void RoadBehindAndAhead(int z)
    {
        var parent = RootOnlineObj?.Transform;
        for (int row = z - 8; row <= z - 2; row++)
            for (int dx = -1; dx <= 1; dx++)
                Instantiate(CloudTemplates.RandomCloud(App.Random), new Vector3(dx, PositionY - CloudDrop, row), parent);
        int last = Lvl_objects == null ? z + 30 : Lvl_objects.GetComponentsInChildren<NewArenaShow>(includeInactive: true)
            .Select(a => (int)a.Transform.LocalPosition.Z).DefaultIfEmpty(z + 30).Max() + 10;
        for (int row = z + 4; row <= last; row += 4)
            Instantiate(CloudTemplates.CloudLow, new Vector3(0, PositionY - CloudDrop, row), parent);
    }

    private SceneObject Instantiate(string template, Vector3 position, Transform? parent) =>
        App.Instantiate(template, position, Quaternion.Identity, parent);

    private IEnumerator DrowClodRoad()
    {
        RoadRunInProgress = true;
        bool onlineShown = PlayOnlineMenu is { ActiveSelf: true };
        // The online panel stands in front of the road here; the world goes back to how it was before the run.
        bool worldShown = Lvl_objects is not { ActiveSelf: false };
        if (onlineShown) PlayOnlineMenu!.SetActive(false);
        SetWorldShown(true);
        yield return Wait.Seconds(0.5f);

        int z0 = gopoints_old / 100, z1 = gopoints / 100;
        float step = MathF.Min(2.5f / Math.Max(1, z1 - z0), 0.8f);
        for (int row = z0 + 2; row <= z1 + 1; row++)
        {
            StartTask(DrowClowdStepCoroutine(row));
            yield return Wait.Seconds(step);
        }
        if (LocalPlayerObj != null)
        {
            var animator = LocalPlayerObj.GetComponentInChildren<Animator>();
            animator?.SetTrigger("Run");
            var runSound = SoundObj_Run?.GetComponent<SoundScript>();
            runSound?.SoundPlayRandom();
            var body = LocalPlayerObj.GetComponent<Rigidbody>();
            while (LocalPlayerObj.Transform.Position.Z < z1)
            {
                if (body != null) body.Velocity = new Vector3(0, 0, 5);
                else LocalPlayerObj.Transform.Position += new Vector3(0, 0, 5 * App.Time.FixedDeltaTime);
                yield return Wait.PhysicsStep;
            }
            runSound?.SoundStop(0.3f);
            animator?.SetTrigger("Stop");
            animator?.SetInteger("IdleAnimNumber", 0);
            if (body != null) body.Velocity = Vector3.Zero;
        }

        yield return RevealArena();
        Cloud?.SetGoPointsOld(gopoints * 1000);
        yield return ReviewRequest();
        if (onlineShown)
        {
            PlayOnlineMenu!.SetActive(true);
            SetWorldShown(worldShown);
        }
        RoadRunInProgress = false;
        AdmobMainScript.Of(App)?.AdDecide(0);
    }

    private IEnumerator RevealArena()
    {
        SceneObject? due = null;
        if (gopoints / 5000 > gopoints_old / 5000)
            due = OpenAt(ArenaObject(RoadArenas.OpenUpTo(gopoints)));
        else
        {
            int active = Lvl_objects?.GetComponentsInChildren<NewArenaShow>(includeInactive: true).Count(a => a.SceneObject.ActiveSelf) ?? 0;
            if (LastArenaShow < active && LastArenaShow < RoadArenas.OpenUpTo(gopoints))
            {
                due = ArenaObject(LastArenaShow + 1);
                if (due == null) App.Log.Info("No new arena fund, but shuld be!!!");
                due = OpenAt(due);
            }
            else
            {
                yield return Wait.Seconds(1);
                yield break;
            }
        }
        if (due?.GetComponent<NewArenaShow>() is not { } show) yield break;
        Cloud?.SetLastArenaShow(RoadArenas.NumberOf(due.Name));
        show.Enabled = true;
        while (show.Enabled) yield return Wait.Seconds(0.1f);
    }

    /// <summary>The arena object when the new rating has opened its arena (an arena file may open it later than
    /// the rule of one arena per 5000 GO points does); null otherwise.</summary>
    private SceneObject? OpenAt(SceneObject? arenaObject) =>
        arenaObject?.GetComponent<ClickOnArenaObj>()?.Arena is { } arena && arena.OpenAtGoPoints > gopoints ? null : arenaObject;

    private SceneObject? ArenaObject(int n) => Find(RoadArenas.ObjectPrefix + n.ToString(CultureInfo.InvariantCulture));

    private IEnumerator ReviewRequest()
    {
        int stored = App.Settings.GetInt("ReviewRequestArenaCount", 0);
        App.Log.Info(stored.ToString(CultureInfo.InvariantCulture));
        if (stored == -1 || PlayerDataManager_script.Of(App)?.lastRoundWin != true) yield break;
        var record = Cloud?.PlayerDataSnapshot;
        long total = Number(record, "ArenaCount") + Number(record, "ArenaOfflineCount");
        App.Log.Info("ArenaTotalCount=" + total.ToString(CultureInfo.InvariantCulture));
        if (total - stored <= 4 || MainMenuScript.Of(App)?.ReviewRequestObjLink is not { } window) yield break;
        window.SetActive(true);
        App.Settings.SetInt("ReviewRequestArenaCount", (int)total);
        while (window.ActiveSelf) yield return Wait.UnscaledSeconds(0.1f);
    }

    private IEnumerator DrowClowdStepCoroutine(int z)
    {
        var own = LocalPlayerObj?.Transform.Position ?? new Vector3(0, PositionY, 0);
        for (int dx = -1; dx <= 1; dx++)
            Instantiate(CloudTemplates.CloudCreatePartSyst, new Vector3(own.X + dx, own.Y - CloudDrop, z), null);
        yield return Wait.Seconds(0.3f);
        for (int dx = -1; dx <= 1; dx++)
            Instantiate(CloudTemplates.RandomCloud(App.Random), new Vector3(own.X + dx, own.Y - CloudDrop, z), RootOnlineObj?.Transform);
    }

    private void SetWorldShown(bool shown)
    {
        foreach (var o in new[] { Lvl_objects, RootOnlineObj, CloudObj1, CloudObj2, CloudObj3, CloudObj4 }) o?.SetActive(shown);
    }

    private static bool TryReadEntry(DataSnapshot entry, out string name, out string prefab, out int g, out string entryRegion)
    {
        name = Text(entry, "PlayerName");
        prefab = Text(entry, "PlayerPrefab");
        entryRegion = Text(entry, "region");
        g = 0;
        var value = entry.Child("gopoints").Value;
        if (value is null || !long.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var points))
            return false;
        g = (int)Math.Clamp(points, int.MinValue, int.MaxValue);
        return name.Length > 0 && prefab.Length > 0;
    }

    private static string Text(DataSnapshot? snapshot, string child) =>
        Convert.ToString(snapshot?.Child(child).Value, CultureInfo.InvariantCulture) ?? "";

    private static long Number(DataSnapshot? snapshot, string child) =>
        long.TryParse(Convert.ToString(snapshot?.Child(child).Value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
