using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The character's state. The match core reads its bot brain and calls its death; the death show,
/// the grave, the scores and the stats come with the player state.</summary>
public sealed class playerSetup_script : Component
{
    /// <summary>The bot brain: active on a bot's character only.</summary>
    public SceneObject? BotObj;

    /// <summary>The skill object, set by the skill object itself when it comes alive.</summary>
    public SceneObject? LinkToSkillObject;

    /// <summary>The charge bar of the character's skill (the object with its slider).</summary>
    public SceneObject? LinkToSkillSlider;

    /// <summary>The character's voice sounds (a sound component on it).</summary>
    public SceneObject? SoundObjectVoice;

    /// <summary>Bombs the character can place now.</summary>
    public int BombCount = 1;

    /// <summary>Epoch milliseconds of the last bomb placing.</summary>
    public long LastBombDeployTimer;

    protected override void Start() => CharacterBodies.PassThroughOthers(SceneObject);

    /// <summary>Places a bomb at the character's cell (mode 0: an ordinary press). Bombs themselves are not in
    /// the game yet: for now a press only records its time.</summary>
    public void BombDeploy(int mode)
    {
        LastBombDeployTimer = App.Clock.EpochMilliseconds;
    }

    /// <summary>The death of this character, decided on its controlling phone and sent to all: the character
    /// is marked blown, its controller stops, and it goes after <paramref name="deleteTime"/> seconds.</summary>
    public void PlayerDestroy(float deleteTime, int BlowDistance, Vector3 BlowVector, SceneObject? PlayerObject_createdBlow)
    {
        var sync = GetComponent<UpdateToNetwork_script>();
        if (sync != null)
        {
            if (sync.isBlowned) return;
            sync.isBlowned = true;
        }
        RoundTally.Of(App).RecordDeath(SceneObject, PlayerObject_createdBlow);
        var controller = GetComponent<Controller_Script_2>();
        if (controller != null) controller.Enabled = false;
        Destroy(SceneObject, deleteTime);
    }
}
