using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Every template a match creates in play: characters, graves, the bomb and its blast, effects and the
/// pieces of broken crates.</summary>
public static class MatchTemplates
{
    public static void Register(App app)
    {
        CharacterTemplates.Register(app);
        GraveTemplates.Register(app);
        BombTemplates.Register(app);
        EffectTemplates.Register(app);
    }
}
