using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The arena goals on one phone: every <see cref="IBotGoalSource"/> registered while it has something to offer.
/// A bot brain asks for the nearest goal any source offers its character.
/// </summary>
public sealed class BotGoals
{
    private readonly List<IBotGoalSource> _sources = new();

    /// <summary>This phone's goals, made on first use.</summary>
    public static BotGoals Of(App app)
    {
        var goals = app.GetService<BotGoals>();
        if (goals == null)
        {
            goals = new BotGoals();
            app.SetService(goals);
        }
        return goals;
    }

    /// <summary>Adds a source; adding the same one twice keeps one entry.</summary>
    public void Register(IBotGoalSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void Unregister(IBotGoalSource source) => _sources.Remove(source);

    /// <summary>The nearest goal offered to <paramref name="character"/>, or null when no source offers one.</summary>
    public SceneObject? NearestFor(SceneObject character) => Nearest(character, _sources.Select(s => s.GoalFor(character)));

    /// <summary>The nearest of <paramref name="candidates"/> to <paramref name="character"/> that still stands.</summary>
    public static SceneObject? Nearest(SceneObject character, IEnumerable<SceneObject?> candidates)
    {
        var here = character.Transform.Position;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == null || c.IsDestroyed || !c.ActiveInHierarchy) continue;
            float d = Vector3.Distance(c.Transform.Position, here);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }
}
