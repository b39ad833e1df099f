using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// A second component of the level scene holding object-template references; on creation it copies
/// "CurrentLevel" into <see cref="levelIndex"/> and registers itself with the level hub. Nothing reads what it holds.
/// </summary>
public sealed class LevelLoad : Behaviour
{
    public List<Template> templates = new();
    public int levelIndex;

    /// <summary>The level scene's instance (the level hub reads it as its level-load slot).</summary>
    public static LevelLoad Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        Vinedash.Game.Actors.GameManager._levelLoad = this;
        levelIndex = PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 0);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (ReferenceEquals(Vinedash.Game.Actors.GameManager._levelLoad, this)) Vinedash.Game.Actors.GameManager._levelLoad = null;
    }
}
