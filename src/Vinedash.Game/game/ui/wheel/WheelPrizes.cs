using System.Globalization;
using System.Text.Json;
using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>What a wheel segment pays.</summary>
public enum WheelPrizeKind
{
    /// <summary>Coins (<see cref="WheelPrize.Value"/> of them).</summary>
    Coin,
    /// <summary>Lives (<see cref="WheelPrize.Value"/> of them).</summary>
    Life,
    /// <summary>The next level played once with <see cref="WheelPrize.Character"/>.</summary>
    Try,
}

/// <summary>One prize of the wheel, read from <c>ui/wheel.json</c> in the assets.</summary>
public sealed record WheelPrize(WheelPrizeKind Kind, int Value, string Character, uint Color)
{
    /// <summary>Text on the segment.</summary>
    public string Text => Kind switch
    {
        WheelPrizeKind.Coin => Value.ToString(CultureInfo.InvariantCulture),
        WheelPrizeKind.Life => "+" + Value.ToString(CultureInfo.InvariantCulture),
        _ => "TRY",
    };

    /// <summary>What winning it reads as.</summary>
    public string ResultText => Kind switch
    {
        WheelPrizeKind.Coin => "+" + Value.ToString(CultureInfo.InvariantCulture) + " COINS",
        WheelPrizeKind.Life => "+" + Value.ToString(CultureInfo.InvariantCulture) + (Value == 1 ? " LIFE" : " LIVES"),
        _ => "NEXT LEVEL AS " + (Character ?? "").ToUpperInvariant(),
    };

    /// <summary>Picture on the segment.</summary>
    public string IconSprite => Kind switch
    {
        WheelPrizeKind.Coin => "ui_icon_coin",
        WheelPrizeKind.Life => "ui_icon_heart",
        _ => HomeScene.CharacterSprite(Character),
    };

    /// <summary>Coins a try of a character the player already owns pays instead.</summary>
    public const int OwnedTryCoins = 100;

    /// <summary>The prize as it pays for a player owning <paramref name="owned"/>: a try of an owned character is
    /// <see cref="OwnedTryCoins"/> coins (in the segment's colour); every other prize is itself.</summary>
    public WheelPrize Settled(IEnumerable<string> owned)
        => Kind == WheelPrizeKind.Try && owned != null && owned.Contains(Character, StringComparer.OrdinalIgnoreCase)
            ? new WheelPrize(WheelPrizeKind.Coin, OwnedTryCoins, null, Color)
            : this;

    /// <summary>Pays the prize through the home screen's payout operations.</summary>
    public void PayOut(HomeManager home)
    {
        if (home == null) return;
        switch (Kind)
        {
            case WheelPrizeKind.Coin: home.CollectCoin(Value); break;
            case WheelPrizeKind.Life: home.CollectLife(Value); break;
            case WheelPrizeKind.Try: home.TryCharacter(Character); break;
        }
    }
}

/// <summary>
/// The wheel's prize list: <c>ui/wheel.json</c> in the assets, an object with a "segments" array of
/// <c>{"prize": "coin"|"life"|"try", "value": n, "character": id, "color": "RRGGBB"}</c>, clockwise from the top.
/// An unreadable file or entry is logged; without any valid entry the wheel offers a single 100-coin prize.
/// </summary>
public static class WheelPrizes
{
    public const string FILE = "ui/wheel.json";

    public static List<WheelPrize> Load() => Load(Path.Combine(Application.AssetsPath, FILE));

    public static List<WheelPrize> Load(string path)
    {
        var list = new List<WheelPrize>();
        try
        {
            list = Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError($"Can not load the wheel prizes {path}: {e.Message}");
        }
        if (list.Count == 0) list.Add(new WheelPrize(WheelPrizeKind.Coin, 100, null, 0xffcd75ff));
        return list;
    }

    /// <summary>The prizes of a wheel file's text; bad entries are logged and left out.</summary>
    public static List<WheelPrize> Parse(string json, string source = "wheel")
    {
        var list = new List<WheelPrize>();
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("segments", out var segments) || segments.ValueKind != JsonValueKind.Array)
            throw new JsonException("no \"segments\" array");
        int n = 0;
        foreach (var s in segments.EnumerateArray())
        {
            n++;
            string kind = s.TryGetProperty("prize", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            int value = s.TryGetProperty("value", out var v) && v.TryGetInt32(out int vi) ? vi : 0;
            string character = s.TryGetProperty("character", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            uint color = s.TryGetProperty("color", out var col) && col.ValueKind == JsonValueKind.String
                && uint.TryParse(col.GetString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb) ? (rgb << 8) | 0xff : 0x3b5dc9ff;
            WheelPrize prize = kind switch
            {
                "coin" when value > 0 => new WheelPrize(WheelPrizeKind.Coin, value, null, color),
                "life" when value > 0 => new WheelPrize(WheelPrizeKind.Life, value, null, color),
                "try" when Array.IndexOf(Vinedash.Game.Actors.CharacterAnimations.Characters, character) >= 0 => new WheelPrize(WheelPrizeKind.Try, 0, character, color),
                _ => null,
            };
            if (prize == null) Debug.LogWarning($"{source}: segment {n} is not a coin or life prize with a positive value or a try with a known character; left out");
            else list.Add(prize);
        }
        return list;
    }
}
