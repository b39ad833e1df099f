using System.Collections;
using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Levels;

// With --watch: the build from the level's Tiled source among the assets, and the rebuilds of the map while the
// level runs (see LevelSourceWatch).
public partial class LevelLoader
{
    /// <summary>Times the map was rebuilt in place while the level ran (live reload).</summary>
    public int MapRebuilds { get; private set; }

    /// <summary>The source of <paramref name="level"/> among the assets (see <see cref="LevelSources"/>).</summary>
    public static string SourceMapPath(int level) => LevelSources.PathOf(level);

    /// <summary>Builds the level from its source file and watches the file from now on, so that a map that fails
    /// here is built once it is mended.</summary>
    public IEnumerator LoadLevelFromSource(int level)
    {
        string path = SourceMapPath(level);
        byte[] bytes = LevelSources.Read(path, out string problem, out _);
        var watch = GameObject.GetComponent<LevelSourceWatch>() ?? GameObject.AddComponent<LevelSourceWatch>();
        watch.Begin(this, path, bytes);
        Debug.Log($"Level {level} is built from {path} and rebuilt when the file is saved");
        if (bytes == null)
        {
            Fail($"Can not build level {level}: {problem}");
            yield break;
        }
        yield return LoadLevel(LevelSources.Text(bytes));
    }

    /// <summary>
    /// Builds <paramref name="levelData"/> beside the level standing, with the code of the first build. When it builds,
    /// the old level's objects (and the bosses their spawners made) are removed and null is returned. When it does not,
    /// what it placed is removed, the old level stands as it was and the reason is returned.
    /// </summary>
    internal string RebuildMap(string levelData)
    {
        if (string.IsNullOrWhiteSpace(levelData)) return $"Can not build level {BuildingLevel}: its map is empty";
        int standing = Transform.ChildCount;
        var kept = (_width, _height, _tileWidth, _tileHeight, TilesPlaced, Paths: new List<MapPath>(_paths));
        TilesPlaced = 0;
        flyAdsCount = 0;
        string failure;
        try
        {
            failure = TryBuildMap(levelData);
        }
        catch (Exception e)
        {
            // Whatever a map makes a template's code throw, the level standing must not end up mixed with half a new one.
            DiscardPlacedTiles();
            failure = $"Can not build level {BuildingLevel}: building its map failed ({e.GetType().Name}: {e.Message})";
        }
        _buildFirstChild = 0;
        if (failure != null)
        {
            (_width, _height, _tileWidth, _tileHeight, TilesPlaced) = (kept._width, kept._height, kept._tileWidth, kept._tileHeight, kept.TilesPlaced);
            _paths.Clear();
            _paths.AddRange(kept.Paths);
            return failure;
        }
        var old = new List<GameObject>(standing);
        for (int i = 0; i < standing; i++) old.Add(Transform.GetChild(i).GameObject);
        foreach (var go in old)
        {
            var spawner = go.GetComponent<BossGenerate>();
            if (spawner != null && spawner.Boss) DestroyImmediate(spawner.Boss);
            DestroyImmediate(go);
        }
        MapRebuilds++;
        return null;
    }
}
