namespace Vinedash.Engine;

/// <summary>A sprite animation: frames shown one after another at a fixed rate, once or in a loop.</summary>
public sealed class SpriteAnimationClip
{
    public SpriteAnimationClip(string name, Sprite[] frames, float framesPerSecond, bool loop)
    {
        if (frames == null || frames.Length == 0) throw new ArgumentException("A clip needs at least one frame", nameof(frames));
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }
    public Sprite[] Frames { get; }
    public float FramesPerSecond { get; }
    public bool Loop { get; }

    /// <summary>Seconds one pass through the frames takes.</summary>
    public float Length => Frames.Length / FramesPerSecond;

    /// <summary>Frame index shown <paramref name="time"/> seconds after the clip started (the last frame once a non-looping clip ends).</summary>
    public int FrameIndexAt(float time)
    {
        if (time <= 0) return 0;
        int i = (int)(time * FramesPerSecond);
        return Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1);
    }

    public Sprite FrameAt(float time) => Frames[FrameIndexAt(time)];

    public override string ToString() => Name;
}
