using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Removes its object once it has fallen out of the level: a killed enemy dropping through the ground, or a walker
/// or item that stepped off the level's edge. The floor is the bottom of the camera's bounds (the line below which
/// the player dies) less <see cref="Margin"/>; without a camera, the bottom of the collider grid (the lowest extent
/// of everything the level placed) less the margin. Nothing that falls for ever keeps costing frames.
/// </summary>
public class RemoveBelowLevel : Behaviour
{
    /// <summary>How far below the floor the object's position must be, so that it has left the view entirely.</summary>
    public float Margin = 2f;

    private float _gridFloor = float.NaN;

    /// <summary>The height below which the object is removed.</summary>
    public float FloorY
    {
        get
        {
            var camera = CameraController.Instance;
            if (camera is not null && camera.CameraBounds.Size.Y > 0) return camera.CameraBounds.Min.Y - Margin;
            if (float.IsNaN(_gridFloor)) _gridFloor = Physics2D.GridInfo.Area.YMin - Margin;
            return _gridFloor;
        }
    }

    protected override void Update()
    {
        if (Transform.Position.Y < FloorY) Destroy(GameObject);
    }
}
