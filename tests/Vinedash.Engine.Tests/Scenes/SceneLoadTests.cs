/*
 * Checks scene loading on a headless host with three registered scenes, Boot, Home and Game, whose
 * builders create objects with known names. The tests load by name, by index, in the background
 * and additively, then compare the host's scene lists and look objects up by name. Boot also makes
 * a persistent parent with a child, which has to outlive the scene that created it.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private static EngineHost Make()
    {
        var host = EngineHost.CreateHeadless();
        host.RegisterScene("Boot", 0, _ =>
        {
            var keeper = new GameObject("Keeper");
            new GameObject("KeeperChild").Transform.SetParent(keeper.Transform);
            // Marking the parent is enough: the child is never marked, yet it is expected among
            // the persistent objects.
            SceneObject.DontDestroyOnLoad(keeper);
            new GameObject("BootOnly");
        });
        host.RegisterScene("Home", 1, _ => new GameObject("HomeObject"));
        host.RegisterScene("Game", 2, _ => new GameObject("GameObject"));
        return host;
    }

    /// <summary>
    /// Find returns null for a destroyed object's name, so names must be unique across the scenes
    /// for this to tell them apart.
    /// </summary>
    private static bool Exists(string name) => GameObject.Find(name) != null;

    [Fact]
    public void LoadsAtOnceAtEndOfFrameAndReplacingKeepPersistentObjects()
    {
        using var host = Make();
        host.LoadFirstScene();
        Assert.Equal(new[] { "Boot" }, host.LoadedSceneNames);
        Assert.True(Exists("BootOnly"));
        SceneManager.LoadScene("Home");
        Assert.True(Exists("BootOnly")); // performed at the end of the frame
        host.Step();
        Assert.Equal(new[] { "Home" }, host.LoadedSceneNames);
        Assert.False(Exists("BootOnly"));
        Assert.True(Exists("Keeper") && Exists("KeeperChild") && Exists("HomeObject"));
        Assert.Equal(new[] { "Keeper", "KeeperChild" }, host.PersistentObjectNames);
        SceneObject.DontDestroyOnLoad(new GameObject("LateKeeper"));
        SceneObject.DontDestroyOnLoad(new GameObject("LastKeeper"));
        SceneObject.DestroyImmediate(GameObject.Find("HomeObject")); // the last object takes its slot
        // The persistent names must keep their order even though destroying HomeObject moved
        // another object into its slot.
        Assert.Equal(new[] { "Keeper", "KeeperChild", "LateKeeper", "LastKeeper" }, host.PersistentObjectNames);
        SceneObject.DestroyImmediate(GameObject.Find("LateKeeper"));
        SceneObject.DestroyImmediate(GameObject.Find("LastKeeper"));
        // Loads by registered index, 2 being Game, and takes effect inside the call, so no Step
        // follows.
        SceneManager.LoadSceneNow(2);
        Assert.Equal("Game", host.LastLoadedSceneName);
        Assert.False(Exists("HomeObject"));
        // An unknown name is refused by the call itself, not later at the end of the frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Missing"));
    }

    [Fact]
    public void BackgroundAndAdditiveLoadsCompleteOverLaterFramesAndUnload()
    {
        using var host = Make();
        host.LoadFirstScene();
        // A background load takes two steps here: after the first it reports partial progress,
        // after the second it is done and has raised Completed.
        var op = SceneManager.LoadSceneAsync("Home", LoadSceneMode.Additive);
        bool completed = false;
        op.Completed += _ => completed = true;
        host.Step();
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.01f, 0.99f);
        host.Step();
        Assert.True(op.IsDone && completed);
        Assert.Equal(new[] { "Boot", "Home" }, host.LoadedSceneNames);
        Assert.True(Exists("BootOnly") && Exists("HomeObject"));
        // The unload shows at once, without a Step. Keeper survives because it no longer belongs
        // to Boot.
        SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("Boot"));
        Assert.Equal(new[] { "Home" }, host.LoadedSceneNames);
        Assert.False(Exists("BootOnly"));
        Assert.True(Exists("Keeper"));
        // Without a mode the load replaces what is loaded, so Home and its object are gone once it
        // completes.
        var single = SceneManager.LoadSceneAsync("Game");
        host.Step(); host.Step();
        Assert.True(single.IsDone);
        Assert.Equal(new[] { "Game" }, host.LoadedSceneNames);
        Assert.False(Exists("HomeObject"));
    }
}
