/*
 * Plays level ten in a real engine host and checks its interface from the draw list, so what is
 * measured is what gets drawn and not what the layout intends. Both tests follow the same path:
 * LevelTen starts the level with touch controls forced on, Window applies one of the Shapes, and a
 * frame is stepped before anything is read. The HUD test folds the quads into one block per named
 * part and compares the blocks; the panel test opens the panels one after another and compares
 * panel, title and focus frame. Faults are gathered as text and asserted at the end, so one
 * failure lists them all. Screen, Settings and Time are shared static state, which is why each
 * test ends by restoring what it overrode.
 */
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.UI;

/// <summary>
/// The level's interface as drawn (the quads of the draw list, glyph by glyph) in windows of every common shape, with
/// the game view where the window backend puts it: the counters, the boss's bar, the on-screen controls and the
/// fire-power ad button keep clear of each other and inside the game view, and so does every panel, its focus frame
/// as thick as its scale asks.
/// </summary>
public class LevelHudLayoutTests
{
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 960, 540 },   // 16:9, the design size
        { 1920, 1080 }, // 16:9
        { 800, 600 },   // 4:3, the clock used to cover the coins' last digit
        { 1024, 768 },  // 4:3
        { 1280, 1024 }, // 5:4
        { 2560, 1080 }, // 21:9
        { 1080, 1920 }, // 9:16, the coins and the clock used to print over each other
        { 432, 768 },   // 9:16
    };

    // The readouts and controls of the HUD, each measured as one block.
    private static readonly string[] Parts =
    {
        "HeartIcon", "Hearts", "CoinIcon", "Coins", "ClockIcon", "Timer", "BossName", "HealthFrame", "BossHint",
        "FireAds", "Left", "Right", "Jump", "Fire", "Pause",
    };

    /// <summary>
    /// Uses the same viewport computation as the game view, fed with twice the orthographic size
    /// because that size is half the view's height.
    /// </summary>
    private static Rect ViewFor(int w, int h)
        => PixelViewport.Compute(w, h, 2 * LevelSceneObjects.OrthographicSize, LevelSceneObjects.DesignAspect, 16f).Rect;

    /// <summary>
    /// The viewport has to be set before the step: the frames are laid out during the step from the
    /// values they find then, and a draw list built without it would still show the previous shape.
    /// </summary>
    private static void Window(EngineHost host, int w, int h)
    {
        Screen.SetSize(w, h);
        Screen.WorldViewport = ViewFor(w, h);
        host.Step(); // the game view's frames follow the window
    }

    /// <summary>
    /// The override comes before the level is built, so the on-screen controls are there to be
    /// measured. The caller owns the returned run, and must set the override back to "auto" itself,
    /// since disposing the run is not relied on for that.
    /// </summary>
    private static LevelRun LevelTen()
    {
        Settings.Override(TouchControlsSwitch.SETTING, "on");
        var run = new LevelRun(10);
        run.Host.RegisterScene("Home", 1, _ => { });
        run.WaitUntilPlaying();
        return run;
    }

    /// <summary>The drawn blocks of the HUD's parts (window pixels), from this frame's draw list.</summary>
    private static Dictionary<string, Rect> DrawnParts(EngineHost host, out List<string> outside)
    {
        // The list is built on demand from the current state of the interface, so callers must
        // step the host first.
        var list = new UiDrawList();
        UiSystem.For(host).BuildDrawList(list);
        var blocks = new Dictionary<string, Rect>();
        outside = new List<string>();
        var view = Screen.WorldViewport;
        foreach (var c in list.Commands.ToArray())
        {
            string part = PartOf(c.Owner);
            // Quads that belong to none of the parts are left out of both the bounds check and the
            // blocks.
            if (part == null) continue;
            var d = c.Dest;
            // One pixel of slack on each side: with the view starting at x = 100, a quad at 99
            // passes and one at 98.5 is reported. The check is made per quad, so a single stray
            // glyph is enough.
            if (d.X < view.X - 1 || d.Y < view.Y - 1 || d.XMax > view.XMax + 1 || d.YMax > view.YMax + 1)
                outside.Add($"{part} at {d} outside the game view {view}");
            // Grows the part's block to the union of its quads. Glyphs spanning x 10 to 18 and 20
            // to 28 give a block from 10 to 28, so another part printed in the gap between them
            // counts as an overlap too.
            blocks[part] = blocks.TryGetValue(part, out var b) ? Rect.MinMax(MathF.Min(b.X, d.X), MathF.Min(b.Y, d.Y), MathF.Max(b.XMax, d.XMax), MathF.Max(b.YMax, d.YMax)) : d;
        }
        return blocks;
    }

    /// <summary>
    /// Climbs from the quad's owner towards the root and returns the nearest name listed in Parts,
    /// so a child graphic counts towards the part holding it. A quad without an owner gives null.
    /// </summary>
    private static string PartOf(RectTransform rt)
    {
        for (var t = rt?.Transform; t is not null; t = t.Parent)
            if (Array.IndexOf(Parts, t.GameObject.Name) >= 0) return t.GameObject.Name;
        return null;
    }

    /// <summary>
    /// Starting j after i compares each pair once and no block with itself: three blocks give three
    /// comparisons.
    /// </summary>
    private static IEnumerable<string> Overlaps(Dictionary<string, Rect> blocks, string shape)
    {
        var names = blocks.Keys.ToList();
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                if (blocks[names[i]].Overlaps(blocks[names[j]]))
                    yield return $"{shape}: {names[i]} {blocks[names[i]]} overlaps {names[j]} {blocks[names[j]]}";
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheCountersTheBossBarAndTheButtonsKeepClearOfEachOtherInsideTheGameView(int w, int h)
    {
        using var run = LevelTen();
        try
        {
            var ui = GameManager._UIManager;
            var player = run.Player;
            player.IsImmortal = true;
            // The longest texts: 99 hearts, 999,999,999 coins, the fire form's advice under the longest boss name.
            PlayerRecord.Current.coin = 999_999_999;
            ui.SetHeart(99);
            var fireAds = SceneObject.FindObjectOfType<FireAdsButton>();
            var arena = SceneObject.FindObjectOfType<BossArena>();
            var faults = new List<string>();
            string shape = $"{w} x {h}";
            // Two passes, because the fire-power ad button and the fire form's own parts are not
            // expected together: the normal form is checked with the ad button, the fire form with
            // the Fire button and the boss hint.
            foreach (bool fireForm in new[] { false, true })
            {
                if (fireForm) player.GetFlower();
                else player.RevertToNormal();
                run.Step();
                if (!fireForm) fireAds.ShowButton();
                LevelBoss.SetEngaged(true);
                // Comes after the form, the ad button and the boss are set, so that its step
                // brings all of them into the frame that is measured.
                Window(run.Host, w, h);
                Assert.True(ui.bossBar.ActiveSelf);
                var blocks = DrawnParts(run.Host, out var outside);
                faults.AddRange(outside.Select(o => $"{shape}: {o}"));
                faults.AddRange(Overlaps(blocks, shape + (fireForm ? " (fire form)" : "")));
                var expected = fireForm ? new[] { "Coins", "Timer", "Hearts", "BossName", "BossHint", "Fire", "Pause" } : new[] { "Coins", "FireAds", "Left", "Jump" };
                // A part that is not drawn can neither overlap nor leave the view, so without this
                // check a missing part would pass unnoticed.
                foreach (var part in expected) Assert.True(blocks.ContainsKey(part), $"{shape}: {part} is not drawn");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.NotNull(arena);
        }
        finally
        {
            Settings.Override(TouchControlsSwitch.SETTING, "auto");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPanelLiesInTheGameViewAndItsFocusFrameScalesWithItClearOfItsTitle(int w, int h)
    {
        using var run = LevelTen();
        try
        {
            var ui = GameManager._UIManager;
            Window(run.Host, w, h);
            // Several frames can exist, so the one above the panels is picked by its parent's
            // name; its scale is what the focus frame's thickness is measured against.
            var frame = SceneObject.FindObjectsOfType<GameViewFrame>().First(f => f.GameObject.Transform.Parent.GameObject.Name == "LevelPanels");
            var view = Screen.WorldViewport;
            var nav = UiSystem.For(run.Host).Navigation;
            var faults = new List<string>();
            foreach (var panel in new[] { ui.pausePanel, ui.retrievePanel, ui.rewardePanel, ui.gameOverPanel, ui.levelClearPanel })
            {
                panel.Open();
                // The step lets the opened panel be laid out and take the focus before its
                // rectangle and the draw list are read.
                run.Step();
                var box = panel.Panel.ScreenRect;
                if (box.X < view.X - 1 || box.Y < view.Y - 1 || box.XMax > view.XMax + 1 || box.YMax > view.YMax + 1)
                    faults.Add($"{panel.GameObject.Name} at {box} leaves the game view {view}");
                var list = new UiDrawList();
                UiSystem.For(run.Host).BuildDrawList(list);
                var focus = nav.Focused;
                Assert.NotNull(focus);
                // The focus frame has no object of its own: its edges are recognised as filled
                // rectangles owned by the focused control in the marker's colour. Exactly four are
                // required, one for each side.
                var mark = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.FilledRect && ReferenceEquals(c.Owner, focus.RectTransform) && c.Color.Equals(nav.MarkColor)).ToList();
                Assert.Equal(4, mark.Count);
                // An edge is a long strip, so its shorter side is the thickness: strips of 200 x 3
                // and 3 x 40 both give 3.
                float thickness = mark.Min(c => MathF.Min(c.Dest.Width, c.Dest.Height));
                // Whole pixels and at least one: a thickness of 2 units at 1.5 pixels per unit
                // gives 3, while at 0.2 it gives 0.4, which rounds to 0 and is raised to 1.
                float expected = MathF.Max(1f, MathF.Round(nav.MarkThickness * frame.PixelsPerUnit));
                if (thickness != expected) faults.Add($"{panel.GameObject.Name}: the focus frame is {thickness} px thick, its panel's scale asks {expected}");
                // Requires the title to be a direct child of this panel, so titles elsewhere in
                // the interface are not compared. Each quad is kept apart here, unlike the blocks
                // of the HUD test.
                var title = list.Commands.ToArray().Where(c => c.Owner != null && c.Owner.GameObject.Name == "Title" && ReferenceEquals(c.Owner.Transform.Parent, panel.Panel.Transform)).Select(c => c.Dest).ToList();
                foreach (var edge in mark)
                {
                    if (title.Any(t => t.Overlaps(edge.Dest))) faults.Add($"{panel.GameObject.Name}: the focus frame cuts through the title");
                    // Sideways an edge must stay within the panel to a pixel; vertically it only
                    // has to overlap it.
                    if (!box.Overlaps(edge.Dest) || edge.Dest.X < box.X - 1 || edge.Dest.XMax > box.XMax + 1)
                        faults.Add($"{panel.GameObject.Name}: the focus frame {edge.Dest} leaves its panel {box}");
                }
                // Closed and stepped before the next one opens, so that the following panel is
                // measured alone and with its own focus.
                panel.Close();
                run.Step();
            }
            Assert.True(faults.Count == 0, $"{w} x {h}:\n" + string.Join("\n", faults));
        }
        finally
        {
            // The time scale outlives the run, so it is put back whatever the panels left it at,
            // even when an assertion failed halfway.
            Time.TimeScale = 1f;
            Settings.Override(TouchControlsSwitch.SETTING, "auto");
        }
    }
}
