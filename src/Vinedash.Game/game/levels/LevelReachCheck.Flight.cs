namespace Vinedash.Game.Levels;

/// <summary>The map check's moves: walks between cells and flights (jumps, falls, trampoline launches) run frame by
/// frame with the player's physics against the map's cells and platforms.</summary>
public sealed partial class LevelReachCheck
{
    private const float Dt = 1f / 60f;
    private const float HalfWidth = 0.4f, BodyHeight = 0.95f;
    private const int MaxFrames = 240;
    private static readonly float[] Shares = { 1f, 0.7f, 0.45f, 0.25f };

    private enum Launch { Jump, Fall, Bounce }

    private void CellMoves(Walk walk, int x, int y, List<Place> landings)
    {
        // Walking to a neighbour on the same floor, or up and down the gentle slopes.
        foreach (int d in new[] { -1, 1 })
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dy != 0 && walk.At(x, y) != Kind.Ramp && walk.At(x + d, y + dy) != Kind.Ramp) continue;
                if (IsStand(walk, x + d, y + dy) && walk.At(x + d, y) != Kind.Solid) landings.Add(new Place(x + d, y + dy));
            }
        }
        // Jumps and falls, in both directions, at several horizontal speeds, taking off from the cell's middle, from
        // its front and with the body's edge still on it (a fall starts there too); a standing jump straight up.
        foreach (int d in new[] { -1, 1 })
            foreach (float share in Shares)
            {
                foreach (float offset in new[] { 0f, 0.45f, 0.85f })
                    Fly(walk, x + d * offset, y - 0.5f, d * share * _runSpeed, Launch.Jump, -1, landings);
                Fly(walk, x + d * (0.5f + HalfWidth - 0.04f), y - 0.5f, d * share * _runSpeed, Launch.Fall, -1, landings);
            }
        Fly(walk, x, y - 0.5f, 0, Launch.Jump, -1, landings);
    }

    // One flight with the player's physics against the map's cells: a jump zeroes the horizontal speed, which is
    // rebuilt towards the target with the ground, then the air acceleration; a fall keeps its speed; a trampoline
    // launch steers with the air acceleration from the first frame. Head bumps end the rise (and bump the block
    // hit); walls stop the horizontal move. Adds where it lands: the standing cell or the platform that ends it,
    // and every moving platform's perch its feet cross on the way down (the platform may be found there). The
    // perches of group <paramref name="skipGroup"/> (the platform walked off) are not landed on.
    private void Fly(Walk walk, float px, float feet, float targetSpeed, Launch launch, int skipGroup, List<Place> landings)
    {
        float vx = launch == Launch.Fall ? targetSpeed : 0;
        float vy = launch switch { Launch.Jump => _jumpSpeed, Launch.Bounce => _bounceSpeed, _ => 0 };
        if (launch == Launch.Jump) vx += (targetSpeed - vx) * MathF.Min(1, _groundAcceleration * Dt);
        if (Overlaps(walk, px, feet + 0.01f)) return;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (frame > 0 || launch == Launch.Bounce) vx += (targetSpeed - vx) * MathF.Min(1, _airAcceleration * Dt);
            vy += (vy > 0 ? _gravity : _gravity * _fallGravityFactor) * Dt;
            float nx = px + vx * Dt;
            if (Overlaps(walk, nx, feet + 0.01f)) vx = 0;
            else px = nx;

            float ny = feet + vy * Dt;
            if (vy > 0)
            {
                if (Overlaps(walk, px, ny))
                {
                    MarkBump(walk, px, ny + BodyHeight);
                    vy = 0;
                }
                else feet = ny;
            }
            else
            {
                // Landing on a floor cell's top, on a gentle slope or on a platform that is always there; passing
                // (or landing on) the perches of moving platforms on the way.
                float endTop = float.NegativeInfinity;
                Place? end = null;
                if (LandsOn(walk, px, feet, ny, out int standX, out int standY))
                {
                    end = new Place(standX, standY);
                    endTop = walk.At(standX, standY) == Kind.Ramp ? standY : standY - 0.5f;
                }
                if (walk.PerchesByColumn.TryGetValue((int)MathF.Round(px), out var near))
                {
                    foreach (int i in near)
                    {
                        var p = walk.Perches[i];
                        if (!p.Always || p.Group == skipGroup || !Crosses(p, px, feet, ny) || p.Top <= endTop) continue;
                        end = Place.OnPerch(i);
                        endTop = p.Top;
                    }
                    foreach (int i in near)
                    {
                        var p = walk.Perches[i];
                        if (!p.Always && p.Group != skipGroup && Crosses(p, px, feet, ny) && p.Top >= endTop) landings.Add(Place.OnPerch(i));
                    }
                }
                if (end is { } e)
                {
                    landings.Add(e);
                    return;
                }
                feet = ny;
                if (feet < LevelGrid.BottomY - 2) return;
            }
            Touch(walk, px, feet);
        }
    }

    private static bool Crosses(Perch p, float px, float feet, float newFeet)
        => p.Boardable && feet >= p.Top - 1e-3f && newFeet <= p.Top + 1e-3f && MathF.Abs(px - p.X) <= p.HalfWidth + HalfWidth - 0.02f;

    private static bool LandsOn(Walk walk, float px, float feet, float newFeet, out int standX, out int standY)
    {
        standY = 0;
        standX = 0;
        int fromRow = (int)MathF.Floor(feet + 0.5f), toRow = (int)MathF.Floor(newFeet + 0.5f);
        for (int row = fromRow; row >= toRow; row--)
        {
            // The floor under the box: the solid cell the box's bottom crosses, nearest the box's middle first.
            int centre = (int)MathF.Round(px);
            foreach (int cx in new[] { centre, (int)MathF.Round(px - HalfWidth + 0.02f), (int)MathF.Round(px + HalfWidth - 0.02f) })
            {
                float cellTop = row - 1 + 0.5f;
                if (walk.At(cx, row - 1) == Kind.Solid && feet >= cellTop - 1e-3f && newFeet <= cellTop + 1e-3f
                    && walk.At(cx, row) != Kind.Solid)
                {
                    standY = row;
                    standX = cx;
                    return true;
                }
                if (walk.At(cx, row) == Kind.Ramp && newFeet <= row + 0.1f && cx == centre)
                {
                    standY = row;
                    standX = cx;
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Overlaps(Walk walk, float px, float feet)
    {
        float left = px - HalfWidth, right = px + HalfWidth, bottom = feet, topY = feet + BodyHeight;
        int x0 = (int)MathF.Round(left), x1 = (int)MathF.Round(right);
        int y0 = (int)MathF.Round(bottom), y1 = (int)MathF.Round(topY);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                if (walk.At(cx, cy) != Kind.Solid) continue;
                if (left < cx + 0.5f - 1e-4f && right > cx - 0.5f + 1e-4f && bottom < cy + 0.5f - 1e-4f && topY > cy - 0.5f + 1e-4f)
                    return true;
            }
        return false;
    }

    private static void MarkBump(Walk walk, float px, float head)
    {
        int cy = (int)MathF.Round(head + 0.02f);
        for (int cx = (int)MathF.Round(px - HalfWidth + 0.02f); cx <= (int)MathF.Round(px + HalfWidth - 0.02f); cx++)
            if (walk.At(cx, cy) == Kind.Solid) walk.Bumped.Add((cx, cy));
    }

    private static void Touch(Walk walk, float px, float feet)
    {
        int x0 = (int)MathF.Round(px - HalfWidth), x1 = (int)MathF.Round(px + HalfWidth);
        int y0 = (int)MathF.Round(feet), y1 = (int)MathF.Round(feet + BodyHeight);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                walk.Touched.Add((cx, cy));
    }
}
