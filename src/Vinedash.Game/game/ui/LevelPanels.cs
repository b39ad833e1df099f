using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.UI;

/// <summary>
/// Builds the modal panels of the level interface on their own canvas above the counters and on-screen controls,
/// laid out in the game view (<see cref="GameViewFrame"/>):
/// pause (resume, restart, home, sound), the two revive offers, game over and the level result, and the
/// celebration particles of a clear. Each panel is a <see cref="ModalLayer"/> whose dimmer is the mask; its buttons
/// are bound to the interface's operations and work with the mouse, the keys and the gamepad alike.
/// </summary>
public static class LevelPanels
{
    public const int SortingOrder = 20;
    /// <summary>Seconds (real time) in which a panel that opens by itself during play takes no submit press: jump and
    /// submit share Space and gamepad A, and the player is likely still pressing jump when the panel comes up.</summary>
    public const float OpeningSubmitGuard = 0.4f;
    private const float ButtonWidth = 240f, ButtonHeight = 52f, FontSize = 22f;

    private static readonly Color Title = Color.FromHex("ffcd75");
    private static readonly Color Body = Color.FromHex("f4f4f4");

    /// <summary>Builds the panels and hands them to <paramref name="ui"/>.</summary>
    public static void Build(UIManager ui, SpriteLibrary library, IUiFont font)
    {
        var canvas = UiBuilder.Canvas("LevelPanels", SortingOrder);
        var view = GameViewFrame.Add(canvas); // the panels keep one layout inside the game view
        var skin = library is null ? null : ButtonSkin.FromLibrary(library);
        var panelSprite = library is not null && library.TryGet("ui_panel", out var p) ? p : null;

        Button Btn(Component parent, string name, string label, Action onClick, float y, float x = 0, float width = ButtonWidth)
        {
            var b = skin is null
                ? UiBuilder.Button(parent, name, null, width, ButtonHeight, onClick, label, FontSize)
                : UiBuilder.SkinnedButton(parent, name, skin, width, ButtonHeight, onClick, label, FontSize);
            SetFont(b, font);
            return b.Place(UiAnchor.Center, x, y);
        }

        ModalLayer Panel(string name, string title, float height, float dim = 0.6f)
        {
            var m = UiBuilder.Modal(view, name, 460, height, panelSprite, new Color(0.06f, 0.07f, 0.12f, dim));
            UiBuilder.Label(m.Panel, "Title", title, 34, TextAnchor.MiddleCenter, Title, font).Place(UiAnchor.Top, 0, -36, 420, 44);
            return m;
        }

        // Pause.
        var pause = Panel("PausePanel", "PAUSED", 450);
        Btn(pause.Panel, "Resume", "RESUME", ui.Resume, 110);
        Btn(pause.Panel, "Restart", "RESTART", ui.Replay, 48);
        Btn(pause.Panel, "Home", "HOME", ui.Back, -14);
        var sound = Btn(pause.Panel, "Sound", "SOUND: ON", ui.ToggleSound, -76);
        Btn(pause.Panel, "Settings", "SETTINGS", ui.OpenSettings, -138, -96, 184);
        Btn(pause.Panel, "Controls", "CONTROLS", ui.OpenControls, -138, 96, 184);
        ui.optionsScreens = OptionsScreens.Build(library, inGameView: true);
        ui.soundLabel = sound.Transform.Find("Label")?.GameObject.GetComponent<Text>();

        // Revive for coins.
        var retrieve = Panel("RetrievePanel", "CONTINUE?", 320);
        UiBuilder.Label(retrieve.Panel, "Text", $"Revive for {ui.coinToRetrieve} coins", FontSize, TextAnchor.MiddleCenter, Body, font)
            .Place(UiAnchor.Center, 0, 50, 420, 32);
        Btn(retrieve.Panel, "Pay", $"PAY {ui.coinToRetrieve}", ui.Retrieve, -10);
        Btn(retrieve.Panel, "Decline", "NO THANKS", ui.CloseRetrive, -72);

        // Revive for an advertisement.
        var reward = Panel("RewardePanel", "CONTINUE?", 320);
        UiBuilder.Label(reward.Panel, "Text", "Watch an ad to revive", FontSize, TextAnchor.MiddleCenter, Body, font)
            .Place(UiAnchor.Center, 0, 50, 420, 32);
        var watch = Btn(reward.Panel, "Watch", "WATCH AD", ui.PlayReward, -10);
        AdBadge(watch, library);
        Btn(reward.Panel, "Decline", "NO THANKS", ui.CloseRetrive, -72);

        // Game over.
        var over = Panel("GameOverPanel", "GAME OVER", 280);
        Btn(over.Panel, "Retry", "RETRY", ui.Replay, 10);
        Btn(over.Panel, "Home", "HOME", ui.Back, -52);

        // Level result: stars, coins won, double coins, home and next.
        var clear = Panel("LevelClearPanel", "LEVEL CLEAR!", 400, dim: 0.35f);
        clear.StopsTime = false;
        var stars = UiBuilder.Image(clear.Panel, "Stars", library?.TryGet("stars_3", out var s3) == true ? s3 : null, 192, 64).Place(UiAnchor.Center, 0, 78);
        stars.RaycastTarget = false;
        var coinIcon = UiBuilder.Image(clear.Panel, "CoinIcon", library?.TryGet("ui_icon_coin", out var ci) == true ? ci : null, 32, 32).Place(UiAnchor.Center, -50, 18);
        coinIcon.RaycastTarget = false;
        var won = UiBuilder.Label(clear.Panel, "CoinResult", "0", 28, TextAnchor.MiddleLeft, Body, font).Place(UiAnchor.Center, 40, 18, 140, 36);
        ui.speedMark = UiBuilder.Label(clear.Panel, "SpeedMark", "", 16, TextAnchor.MiddleCenter, Title, font).Place(UiAnchor.Top, 0, -66, 420, 20);
        var x2 = Btn(clear.Panel, "X2Coin", "x2 COINS", ui.OnClickX2Coin, -44, 0, 260);
        AdBadge(x2, library);
        Btn(clear.Panel, "Home", "HOME", ui.QuitToHome, -110, -100, 180);
        var next = Btn(clear.Panel, "Next", "NEXT", ui.NextLevel, -110, 100, 180);
        clear.DefaultSelection = next;

        foreach (var opensInPlay in new[] { retrieve, reward, over, clear }) opensInPlay.SubmitDelay = OpeningSubmitGuard;

        ui.pausePanel = pause;
        ui.retrievePanel = retrieve;
        ui.rewardePanel = reward;
        ui.gameOverPanel = over;
        ui.levelClearPanel = clear;
        ui.starImg = stars;
        ui.coinResultValue = won;
        ui.x2Coin = x2;
        ui.starSpr = new[] { Sprite(library, "stars_1"), Sprite(library, "stars_2"), Sprite(library, "stars_3") };
    }

    /// <summary>The celebration of a clear, children of the camera so they fill the view: confetti falling from the
    /// top edge and bursts of sparks. Both start switched off.</summary>
    public static (ParticleSystem papers, ParticleSystem firework) Celebration(Transform camera, float halfHeight, float halfWidth)
    {
        var papersGo = new GameObject("Papers");
        papersGo.Transform.SetParent(camera, false);
        // Half a unit above the view's top edge, so pieces appear out of sight: a half height of 5
        // gives 5.5.
        papersGo.Transform.LocalPosition = new Vector3(0f, halfHeight + 0.5f, 10f);
        var papers = papersGo.AddComponent<ParticleSystem>();
        papers.Sprite = TemplateArt.Sprite("confetti_0");
        papers.SortingOrder = 50;
        papers.PlayOnAwake = false;
        papers.Loop = true;
        // At 40 a second and lifetimes of 3 to 4.5 seconds, about 120 to 180 pieces are in the
        // air.
        papers.EmissionRate = 40f;
        papers.EmitterRadius = halfWidth;
        papers.MinLifetime = 3f;
        papers.MaxLifetime = 4.5f;
        papers.MinSpeed = 0.5f;
        papers.MaxSpeed = 2f;
        papers.Angle = -90f;
        papers.Spread = 40f;
        papers.Gravity = new Vector2(0f, -2f);
        papers.MinAngularVelocity = -360f;
        papers.MaxAngularVelocity = 360f;
        papers.StartSize = 0.35f;
        papers.EndSize = 0.35f;
        papers.StartColor = Color.FromHex("ef7d57");
        papers.EndColor = Color.FromHex("a7f070");
        // UIManager activates the object and then calls Play, since PlayOnAwake is off;
        // StopLevelClearEffect deactivates it again.
        papersGo.SetActive(false);

        var fireGo = new GameObject("Firework");
        fireGo.Transform.SetParent(camera, false);
        fireGo.Transform.LocalPosition = new Vector3(0f, halfHeight * 0.4f, 10f);
        var firework = fireGo.AddComponent<ParticleSystem>();
        firework.Sprite = TemplateArt.Sprite("spark");
        firework.SortingOrder = 51;
        firework.PlayOnAwake = false;
        firework.Loop = true;
        firework.Duration = 1.2f;
        // Sparks come from the bursts alone: 40 at the start and 30 halfway through the 1.2-second
        // loop, so one burst follows another every 0.6 seconds.
        firework.EmissionRate = 0f;
        firework.Bursts.Add(new ParticleBurst(0f, 40));
        firework.Bursts.Add(new ParticleBurst(0.6f, 30));
        firework.EmitterRadius = halfWidth * 0.6f;
        firework.MinLifetime = 0.6f;
        firework.MaxLifetime = 1.1f;
        firework.MinSpeed = 3f;
        firework.MaxSpeed = 6f;
        firework.Spread = 360f;
        firework.Gravity = new Vector2(0f, -4f);
        firework.StartSize = 0.45f;
        firework.EndSize = 0.12f;
        firework.StartColor = Color.FromHex("ffcd75");
        // Alpha 0 fades each spark out as it shrinks.
        firework.EndColor = new Color(0.69f, 0.24f, 0.33f, 0f);
        fireGo.SetActive(false);
        return (papers, firework);
    }

    private static Sprite Sprite(SpriteLibrary library, string name) => library is not null && library.TryGet(name, out var s) ? s : null;

    /// <summary>
    /// Button texts get their font here because the button builders are not passed one; a null font
    /// leaves the label's own.
    /// </summary>
    private static void SetFont(Button b, IUiFont font)
    {
        var label = b.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        if (label != null && font != null) label.Font = font;
    }

    // The small "watch an advertisement" mark at a button's right end.
    private static void AdBadge(Button b, SpriteLibrary library)
    {
        var sprite = Sprite(library, "ad_badge");
        if (sprite == null) return;
        var img = UiBuilder.Image(b, "AdBadge", sprite, 21, 21).Place(UiAnchor.Right, -22, 0);
        // Keeps the badge from taking the pointer, so a press on it still reaches the button.
        img.RaycastTarget = false;
    }
}
