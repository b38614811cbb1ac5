using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A character's shield: a bubble that takes one bomb blast. Switched on and off on every phone through the
/// remote component call ("ShieldScript", "ShiledOnFunc" / "ShiledOffFunc"); the blast's hit registration reads
/// <see cref="ShieldOn"/>. For half a second after it breaks it still counts as on, so a second blast in that
/// time is taken too. It sits on the character's root, where the remote call finds it by the character's name. A
/// shield taken while the old one breaks stays on: the end of that break no longer concerns it.
/// </summary>
public sealed class ShieldScript : Component, IHitShield
{
    public const string ComponentName = nameof(ShieldScript);
    /// <summary>Seconds from the break until the shield is off.</summary>
    public const float BreakSeconds = 0.5f;

    public bool ShieldOn { get; set; }
    public bool ShielDestructiondDelayActive = true;
    /// <summary>The bubble.</summary>
    public ParticleSystem? ShieldOnPartSyst;
    /// <summary>The burst when it breaks.</summary>
    public ParticleSystem? ShieldBreakPartSyst;
    /// <summary>Sound player of the break.</summary>
    public SceneObject? soundObjForBreak;

    // Counts the shields switched on; a break's end clears only the shield it broke.
    private int _shieldNumber;

    public void ShiledOnFunc()
    {
        if (GetComponent<UpdateToNetwork_script>() is { isBlowned: true }) return;
        _shieldNumber++;
        ShieldOn = true;
        ShielDestructiondDelayActive = false;
        if (ShieldOnPartSyst == null) return;
        ShieldOnPartSyst.SceneObject.SetActive(true);
        ShieldOnPartSyst.Play();
    }

    public void ShiledOffFunc()
    {
        if (!ShieldOn || ShielDestructiondDelayActive) return;
        ShielDestructiondDelayActive = true;
        if (ShieldOnPartSyst != null)
        {
            ShieldOnPartSyst.Stop();
            ShieldOnPartSyst.Clear();
            ShieldOnPartSyst.SceneObject.SetActive(false);
        }
        if (ShieldBreakPartSyst != null)
        {
            ShieldBreakPartSyst.SceneObject.SetActive(true);
            ShieldBreakPartSyst.Play();
        }
        soundObjForBreak?.GetComponent<SoundScript>()?.SoundPlayRandom();
        StartTask(EndBreak(_shieldNumber));
    }

    private IEnumerator EndBreak(int broken)
    {
        yield return Wait.Seconds(BreakSeconds);
        if (broken != _shieldNumber) yield break;
        ShieldOn = false;
        ShielDestructiondDelayActive = false;
    }
}
