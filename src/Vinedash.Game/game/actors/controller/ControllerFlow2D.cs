using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Marks a trigger area whose medium moves (a current in water, an updraft): a character controller inside it, while
/// it is also inside a physics volume, moves with <see cref="Velocity"/> on top of its own velocity. The flow is
/// added to each move and not kept in the controller's velocity, so it pushes steadily and stops at once where
/// the area ends.
/// </summary>
public class ControllerFlow2D : Behaviour
{
    /// <summary>Speed of the medium in units/s.</summary>
    public Vector2 Velocity;
}
