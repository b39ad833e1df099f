namespace Vinedash.Game.Levels;

/// <summary>
/// The in-level interface's loading states, as the level loader drives them: loading panel on while the map is
/// read, ready panel once the level can begin, error panel (saying why) when it cannot be built, or when a live
/// reload of its map fails while the old level plays on. The interface component implements it; the loader finds it
/// in the scene when its field is not set.
/// </summary>
public interface ILevelLoadView
{
    void GameLoad();
    void GameReady();
    void ShowErrorPanel(string reason);
    void HideErrorPanel();
}

/// <summary>The level flow's start signal, given one second after the map is built (ends the player's start-up immortality).</summary>
public interface ILevelStart
{
    void StartGame();
}
