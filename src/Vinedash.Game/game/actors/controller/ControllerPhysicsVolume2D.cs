using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>Marks a trigger area in which every character controller uses <see cref="Parameters"/> instead of its own.</summary>
public class ControllerPhysicsVolume2D : Behaviour
{
    public ControllerParameters2D Parameters = new();
}
