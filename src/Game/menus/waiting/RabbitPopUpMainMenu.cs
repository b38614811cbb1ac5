using System.Collections;
using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The waiting mini-game on "ZombieMainObj" under "PlayerManager": while the player waits, one zombie at a time
/// rises into view from a random start point. Each tap makes the next ones come sooner and stay shorter, each escape
/// makes them slower again; the timing lasts for the whole run. Coins earned are credited when the component is
/// disabled, and dropped when the game is started again before that.
/// </summary>
public sealed class RabbitPopUpMainMenu : Component
{
    public const string ObjectName = "ZombieMainObj";

    public float NextMinTime = 0.1f;
    public float NextMaxTime = 3f;
    public float WaitTimeMin = 3f;
    public float WaitTimeMax = 5f;
    public float NextTimeDecrease = 0.5f;
    public float WaitTimeDecrease = 0.4f;
    /// <summary>Where zombies start, out of sight below the view.</summary>
    public List<SceneObject> StartPointList = new();
    /// <summary>The zombie's object template.</summary>
    public string ZombiePrefab = ZombieTemplate.Name;
    /// <summary>The zombie now on screen.</summary>
    public SceneObject? ExistZombieObj;
    /// <summary>Coins earned and not yet credited.</summary>
    public int CoinsToAdd;
    /// <summary>Developer switch: the next frame starts the game and clears it.</summary>
    public bool ManualStartForTest;
    public Vector3 LocalPositionAtCameraMainMenu = new(0, 0.002825409f, 0.744643f);
    public Vector3 LocalPositionAtCameraArena = new(0, 0.002825409f, 1f);
    public TimedTask? PopupCoroutine;
    /// <summary>The coin counter label "CoinsCountWindow".</summary>
    public SceneObject? CoinsCountWindowObj;

    protected override void Start() => CoinsCountWindowObj = Find("CoinsCountWindow");

    protected override void Update()
    {
        if (!ManualStartForTest) return;
        ManualStartForTest = false;
        StartZombiePopUp();
    }

    protected override void OnDisable()
    {
        StopZombiePopUp();
        // Switched off, a zombie's life stops where it is and would stand frozen when the game comes back: the wait
        // is over, so its zombies (standing or bursting) go with it.
        foreach (var zombie in SceneObject.GetComponentsInChildren<BlowAtMainMenu_script>(includeInactive: true))
            Destroy(zombie.SceneObject);
        ExistZombieObj = null;
        if (CoinsToAdd > 0) GetComponentInParent<IMatchProfileStore>()?.AddCoins(CoinsToAdd * 1000);
        CoinsToAdd = 0;
    }

    /// <summary>Begins or continues the game, placed in front of the current camera.</summary>
    public void StartZombiePopUp()
    {
        CoinsToAdd = 0;
        CoinsCountWindowObj = Find("CoinsCountWindow");
        if (PopupCoroutine == null || !PopupCoroutine.IsRunning) PopupCoroutine = StartTask(PopupZombies());
        var camera = App.MainCamera;
        if (camera == null) return;
        var home = Transform.Parent;
        Transform.SetParent(camera.Transform, false);
        Transform.LocalPosition = Find(GameManager_script.ObjectName) != null ? LocalPositionAtCameraArena : LocalPositionAtCameraMainMenu;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.SetParent(home, true);
    }

    /// <summary>Stops spawning; a zombie already up finishes its life.</summary>
    public void StopZombiePopUp()
    {
        PopupCoroutine?.Stop();
        PopupCoroutine = null;
    }

    private bool ZombieUp => ExistZombieObj != null && !ExistZombieObj.IsDestroyed;

    private IEnumerator PopupZombies()
    {
        while (true)
        {
            if (ZombieUp)
            {
                yield return Wait.UnscaledSeconds(0.1f);
                continue;
            }
            if (CoinsToAdd > 0) yield return Wait.UnscaledSeconds(Between(NextMinTime, NextMaxTime));
            if (StartPointList.Count == 0 || !App.Templates.Contains(ZombiePrefab))
            {
                App.Log.Warn("The waiting game has no start point or no zombie template");
                yield break;
            }
            var zombie = App.Instantiate(ZombiePrefab, new Vector3(1000, 1000, 1000), Quaternion.Identity);
            var start = StartPointList[App.Random.Next(StartPointList.Count)];
            zombie.Transform.SetParent(start.Transform, false);
            zombie.Transform.LocalPosition = Vector3.Zero;
            zombie.Transform.LocalRotation = Quaternion.Identity;
            var life = zombie.GetComponent<BlowAtMainMenu_script>();
            if (life != null)
            {
                life.WaitTimeMin = WaitTimeMin;
                life.WaitTimeMax = WaitTimeMax;
            }
            ExistZombieObj = zombie;
            yield return Wait.UnscaledSeconds(0.1f);
        }
    }

    /// <summary>A random time from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    internal float Between(float min, float max) => min + (max - min) * (float)App.Random.NextDouble();

    /// <summary>A tap: one coin more, and faster zombies.</summary>
    public void DecreaseTimers()
    {
        CoinsToAdd += 1;
        if (CoinsCountWindowObj != null && CoinsCountWindowObj.GetComponent<UiLabel>() is { } label)
        {
            int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown);
            label.Text = (shown + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (NextMaxTime >= NextTimeDecrease + 0.1f) NextMaxTime -= NextTimeDecrease;
        if (WaitTimeMin > WaitTimeDecrease + 0.1f) WaitTimeMin -= WaitTimeDecrease;
        if (WaitTimeMax > WaitTimeDecrease + 0.1f && WaitTimeMin <= WaitTimeMax - WaitTimeDecrease) WaitTimeMax -= WaitTimeDecrease;
    }

    /// <summary>An escape: slower zombies, without upper bound.</summary>
    public void IncreaseTimers()
    {
        NextMaxTime += NextTimeDecrease;
        WaitTimeMin += WaitTimeDecrease;
        WaitTimeMax += WaitTimeDecrease;
    }
}
