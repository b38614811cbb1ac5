using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The arena's power-up manager on "GameManagerObject". Every blown object counts; a power-up comes with the
/// drawn number of blown objects, or with the first blown object after the drawn time, whichever is first.
/// Every phone counts, but only the master client (offline: this phone) creates the power-up, for all.
/// </summary>
public sealed class powerup_arena_manager_script : Component
{
    /// <summary>Range of the number of blown objects between two power-ups.</summary>
    public int MinBlowned = 999, MaxBlowned = 999;
    /// <summary>Range of the seconds between two power-ups.</summary>
    public int MinTime = 999, MaxTime = 999;
    /// <summary>Objects blown since the last power-up.</summary>
    public int BlownedCounter;
    /// <summary>Epoch seconds of the last power-up, or of the manager's start.</summary>
    public int TimeCouner;
    /// <summary>The drawn count for the next power-up.</summary>
    public int BlownedChoosed;
    /// <summary>The drawn seconds for the next power-up.</summary>
    public int TimeChoosed;
    /// <summary>Epoch seconds at the last call.</summary>
    public int CurrentTime;
    /// <summary>The templates to draw from; a template listed twice is twice as likely.</summary>
    public List<string> PowerupsForCreate = new();
    /// <summary>Display slots in use, by their x.</summary>
    public readonly Dictionary<float, SceneObject> ShownedNowPowerupsDict = new();

    /// <summary>What a name ending in these two digits gets: the question-box skin.</summary>
    public const string QuestionSkinSuffix = "05";

    protected override void Start()
    {
        BlownedChoosed = App.Random.Next(MinBlowned, MaxBlowned + 1);
        TimeChoosed = App.Random.Next(MinTime, MaxTime + 1);
        TimeCouner = EpochSeconds();
    }

    private int EpochSeconds() => (int)(App.Clock.EpochMilliseconds / 1000);

    /// <summary>Whether a power-up template is a disease, as recorded when it was registered.</summary>
    public bool IsDiseaseTemplate(string template) => PowerupCatalog.Of(App).IsDisease(template);

    /// <summary>One object was blown at <paramref name="positionForCreate"/>: maybe a power-up appears there.</summary>
    public void CreatePowerUp(Vector3 positionForCreate)
    {
        BlownedCounter++;
        CurrentTime = EpochSeconds();
        if (BlownedCounter < BlownedChoosed && CurrentTime - TimeCouner < TimeChoosed) return;
        Raise(positionForCreate, "");
        BlownedChoosed = DrawBelow(MinBlowned, MaxBlowned);
        TimeChoosed = DrawBelow(MinTime, MaxTime);
        BlownedCounter = 0;
        TimeCouner = CurrentTime;
    }

    /// <summary>Creates a power-up at <paramref name="positionForCreate"/> whatever the counters say, with the
    /// question-box skin when <paramref name="ForceQuestionSkin"/> is set.</summary>
    public void ForceCreatePowerUp(Vector3 positionForCreate, bool ForceQuestionSkin) =>
        Raise(positionForCreate, ForceQuestionSkin ? QuestionSkinSuffix : "");

    /// <summary>A whole number from <paramref name="min"/> up to <paramref name="max"/> − 1; <paramref name="min"/>
    /// when the two are equal (or the range is upside down).</summary>
    private int DrawBelow(int min, int max) => max > min ? App.Random.Next(min, max) : min;

    private void Raise(Vector3 position, string suffix)
    {
        if (PowerupsForCreate.Count == 0) return;
        var template = PowerupsForCreate[App.Random.Next(PowerupsForCreate.Count)];
        if (!MatchAuthority.IsMasterClient(App)) return;
        var sender = PhotonSendStatic_scripts.Of(App);
        sender.PhotonInstantiateObject(template, position, Quaternion.Identity, sender.CreateId(position, true) + suffix, "", Vector3.Zero, "", 0f);
    }
}
