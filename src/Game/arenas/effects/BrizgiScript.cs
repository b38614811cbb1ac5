using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On a water surface volume: a character that falls in throws up a splash where it meets the water.</summary>
public sealed class BrizgiScript : Component
{
    /// <summary>The splash template.</summary>
    public string BrizgiPartSystObj = "";

    public const float SplashLife = 2f;

    public override void OnTriggerEnter(Collider other)
    {
        var character = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (character.GetComponent<playerSetup_script>() == null || !App.Templates.Contains(BrizgiPartSystObj)) return;
        var splash = Instantiate(BrizgiPartSystObj, other.Transform.Position, Quaternion.Identity);
        splash.GetComponent<ParticleSystem>()?.Play();
        Destroy(splash, SplashLife);
    }
}
