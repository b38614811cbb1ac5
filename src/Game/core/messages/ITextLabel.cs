using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A text label as the match core writes it: on screen or in the world. Components satisfy
/// <see cref="Enabled"/> and <see cref="SceneObject"/> by being components.</summary>
public interface ITextLabel
{
    string Text { get; set; }
    bool Enabled { get; set; }
    SceneObject SceneObject { get; }
}

/// <summary>A progress bar from 0 to 1.</summary>
public interface IValueSlider
{
    float Value { get; set; }
}
