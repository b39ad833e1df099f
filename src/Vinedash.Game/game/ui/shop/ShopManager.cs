using System.Globalization;
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>The shop panel's counters and its lives: one life for 100 coins, three for 300.</summary>
public class ShopManager : Behaviour
{
    public const int ONE_LIFE_PRICE = 100;
    public const int THREE_LIVES_PRICE = 300;

    public Text currentCoin;
    public Text currentLives;

    public GameData gameData => Locator<GameData>.Instance ?? GameData.instance;
    public PlayerData playerData => PlayerRecord.Current;

    /// <summary>What the labels show (also without labels).</summary>
    public string CoinLabel { get; private set; } = "";
    public string LivesLabel { get; private set; } = "";

    private PlayerData _subscribed;

    protected override void Start()
    {
        UpdateQuantityItem();
        _subscribed = playerData;
        _subscribed.OnDataChanged += UpdateQuantityItem;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnDataChanged -= UpdateQuantityItem;
        _subscribed = null;
    }

    // Coins or lives changed without a notification (a direct write, the debug console) show by the next frame.
    protected override void Update()
    {
        var record = playerData;
        if (record.coin != _shownCoins || record.life != _shownLives) UpdateQuantityItem();
    }

    private int _shownCoins = int.MinValue, _shownLives = int.MinValue;

    public void UpdateQuantityItem()
    {
        UpdateCoin();
        _shownLives = playerData.life;
        LivesLabel = _shownLives.ToString(CultureInfo.InvariantCulture);
        if (currentLives != null) currentLives.Value = LivesLabel;
    }

    public void UpdateCoin()
    {
        _shownCoins = playerData.coin;
        CoinLabel = _shownCoins.ToString(CultureInfo.InvariantCulture);
        if (currentCoin != null) currentCoin.Value = CoinLabel;
    }

    /// <summary>Adds coins to the record (not saved) and refreshes the coin label.</summary>
    public void AddCoin(int value)
    {
        playerData.AddCoins(value);
        UpdateCoin();
    }

    /// <summary>Takes coins from the record (not saved) and refreshes the coin label.</summary>
    public void SubCoin(int value)
    {
        playerData.AddCoins(-value);
        UpdateCoin();
    }

    public void Buy1Life() => BuyLives(1, ONE_LIFE_PRICE);

    public void Buy3Life() => BuyLives(3, THREE_LIVES_PRICE);

    // Too few coins: nothing happens.
    private void BuyLives(int lives, int price)
    {
        var record = playerData;
        if (record.coin < price) return;
        record.life += lives;
        record.Coin = record.coin - price;
        record.Save();
    }
}
