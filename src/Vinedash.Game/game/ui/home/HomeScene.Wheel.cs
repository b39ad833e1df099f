/*
 * Builds the wheel from the loaded prizes and connects its three parts: the FortuneWheel on the
 * disc, the SpinWheelController on the panel's root and the home screen's SpinWheelButton. The
 * prizes, the wheel's segments, the paid array and the faces share one index, so their order must
 * stay the same. Settle fills the last three for the current player, once during the build and
 * again whenever the controller raises Opening. A chosen segment then pays the entry Settle last
 * stored for it.
 */
using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>The prize wheel panel of the home scene.</summary>
public static partial class HomeScene
{
    // ------------------------------------------------------------------ prize wheel

    private static SpinWheelController BuildWheel(Ctx ctx, Canvas canvas, HomeManager home, SpinWheelButton opener)
    {
        var root = UiBuilder.Rect(canvas, "WheelPanel");
        // This panel is made without Modal, so it adds its own layer, and this one leaves time
        // running.
        var layer = root.GameObject.AddComponent<ModalLayer>();
        layer.StopsTime = false;
        // The backdrop starts fully transparent. Controller and opener get the same image, so a
        // change by either shows on the one picture.
        var black = UiBuilder.Panel(root, "Black", new Color(0, 0, 0, 0));
        // The scaler fits the area to the window; the part inside it grows in and shrinks away.
        var area = UiBuilder.Rect(Area(root, "Content"), "Pop");
        var controller = root.GameObject.AddComponent<SpinWheelController>();
        controller.content = area.Transform;
        controller.blackImage = black;
        opener.blackImage = black;
        controller.showSpinWheelButton = opener;

        // A box behind the wheel and its texts, so the home screen's title and buttons never show through them.
        var backing = UiBuilder.Image(area, "Box", ctx.Sprite("ui_panel"), 900, 440).Place(UiAnchor.Center, 0, 0);
        backing.Type = ImageType.Sliced;
        var prizes = WheelPrizes.Load();
        var disc = UiBuilder.Image(area, "Wheel", WheelArt.Disc(prizes.Select(p => p.Color).ToList()), 336, 336).Place(UiAnchor.Center, -150, -12);
        disc.RaycastTarget = false;
        var wheel = disc.GameObject.AddComponent<FortuneWheel>();
        // Without a "spin_tick" in the library the wheel gets null as its sound, and the build
        // goes on.
        wheel.tickSound = AudioManagerTemplate.Library.TryGet("spin_tick", out var tick) ? tick : null;
        var tickSource = disc.GameObject.AddComponent<AudioSource>();
        // Otherwise the source would play by itself as soon as it becomes active.
        tickSource.PlayOnAwake = false;
        wheel.tickSource = tickSource;
        float seg = 360f / prizes.Count;
        var paid = new WheelPrize[prizes.Count];
        var faces = new (Image icon, Text text)[prizes.Count];
        for (int i = 0; i < prizes.Count; i++)
        {
            // The handler needs its own copy of the index. A for loop has a single i, which equals
            // prizes.Count once the loop ends, so every handler would read past the end of the
            // array.
            int k = i;
            var segment = new WheelSegment { Color = prizes[i].Color };
            // The entry is looked up when the segment is chosen, not now, while the array is still
            // empty. That way the payout matches what the latest Settle put on the disc.
            segment.Chosen += () => paid[k].PayOut(home);
            wheel.segments.Add(segment);
            // The angle runs clockwise from the top to the middle of the segment, hence sine for x
            // and cosine for y. With 8 prizes, for example, a segment spans 45 degrees, and the
            // first holder sits at 22.5 degrees, about 41 right and 100 up from the centre.
            float angle = (i + 0.5f) * seg;
            float rad = angle * MathF.PI / 180f;
            var holder = UiBuilder.Rect(disc, "Prize" + i.ToString(CultureInfo.InvariantCulture)).Place(UiAnchor.Center, MathF.Sin(rad) * 108, MathF.Cos(rad) * 108, 80, 80);
            // Turning the holder back by the same angle points its top away from the centre, so
            // icon and text stand upright when their segment is under the pointer.
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, -angle);
            // Icon and text start empty; Settle fills them in.
            var icon = UiBuilder.Image(holder, "Icon", null, 32, 32, preserveAspect: true).Place(UiAnchor.Center, 0, 14);
            icon.RaycastTarget = false;
            var text = ctx.Label(holder, "Text", "", 18, TextAnchor.MiddleCenter).Place(UiAnchor.Center, 0, -18, 80, 22);
            text.ShadowColor = Dark;
            faces[i] = (icon, text);
        }
        // Each opening shows what every segment pays the player now: a try of a character already owned pays coins.
        void Settle()
        {
            // Without a current player record this is null, and Settled gets the null.
            var owned = PlayerRecord.Current?.characters;
            for (int i = 0; i < prizes.Count; i++)
            {
                // Each pass starts from the loaded prize, never from the last settled one, so an
                // earlier result can't carry over.
                var prize = paid[i] = prizes[i].Settled(owned);
                var segment = wheel.segments[i];
                segment.Label = prize.Text;
                segment.Icon = ctx.Sprite(prize.IconSprite);
                segment.Result = prize.ResultText;
                faces[i].icon.Sprite = segment.Icon;
                faces[i].text.Value = prize.Text;
            }
        }
        // This first call fills the empty faces and the paid array before the wheel can be used;
        // the subscription below repeats it at each opening.
        Settle();
        controller.Opening += Settle;
        // The pointer belongs to the area, not the disc, so it stays still while the disc turns.
        // The disc's top edge is at -12 + 168 = 156 and the pointer reaches down to 172 - 24 =
        // 148, so it overlaps the rim by 8 units.
        UiBuilder.Image(area, "Pointer", WheelArt.Pointer(), 45, 48).Place(UiAnchor.Center, -150, 172).RaycastTarget = false;
        controller.fortuneWheel = wheel;

        ctx.Label(area, "Heading", "LUCKY WHEEL", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Center, 230, 120, 400, 44).ShadowColor = Dark;
        ctx.Label(area, "Text", "A free spin every 8 hours", 18, TextAnchor.MiddleCenter).Place(UiAnchor.Center, 230, 70, 400, 26).ShadowColor = Shadow;
        var spin = ctx.Button(area, "SpinTheWheel", "SPIN", 220, 72, controller.OnClickSpin, 36, "menu_green").Place(UiAnchor.Center, 230, -20);
        // The badge is a child of the spin button and carries the "AD" text, so the controller can
        // show or hide both through this one object.
        var badge = UiBuilder.Image(spin, "AdBadge", ctx.Sprite("menu_rose"), 56, 32).Place(UiAnchor.TopRight, 16, 14);
        badge.RaycastTarget = false;
        ctx.Label(badge, "Text", "AD", 18, TextAnchor.MiddleCenter);
        controller.buttonSpinTheWheel = spin;
        layer.DefaultSelection = spin;
        // Esc closes the wheel like its button, but never in the middle of a spin.
        layer.Back = () => { if (!controller.isSpining) controller.CloseSpin(); };
        controller.imageWatchAds = badge.GameObject;
        var result = ctx.Label(area, "Result", "", 27, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Center, 230, -170, 440, 36);
        result.ShadowColor = Dark;
        // The result line stays hidden until it is switched on through the reference the
        // controller gets next.
        result.GameObject.SetActive(false);
        controller.resultText = result;
        controller.buttonClose = ctx.Button(area, "CloseWheel", "LATER", 180, 52, controller.CloseSpin, 18).Place(UiAnchor.Center, 230, -110);
        // The panel is still active here. Build hides it and only then gives the controller to the
        // opener.
        return controller;
    }
}
