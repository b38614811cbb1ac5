using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The arena's power-up manager on "GameManagerObject". The match manager draws bots' starting
/// power-ups from its list; creating power-ups from blown objects comes with the power-ups.</summary>
public sealed class powerup_arena_manager_script : Component
{
    /// <summary>The templates to draw from; a template listed twice is twice as likely.</summary>
    public List<string> PowerupsForCreate = new();

    private readonly Dictionary<string, bool> _diseaseTemplates = new(StringComparer.Ordinal);

    /// <summary>Whether a power-up template is a disease: its bad glow is active. Each template is built once,
    /// looked at and thrown away.</summary>
    public bool IsDiseaseTemplate(string template)
    {
        if (_diseaseTemplates.TryGetValue(template, out var known)) return known;
        bool disease = false;
        if (App.Templates.Contains(template))
        {
            var probe = App.Instantiate(template);
            probe.SetActive(false);
            var glow = probe.GetComponent<powerup_onCollision>()?.PowerUp_glow_bad_PartSyst;
            disease = glow != null && glow.ActiveSelf;
            App.World.DestroyNow(probe);
        }
        _diseaseTemplates[template] = disease;
        return disease;
    }
}
