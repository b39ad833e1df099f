using _Game.Scripts.Data.ProfileData;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// One character on sale: for sale (price and buy button), owned ("Use") or in use ("In Use" with the mark).
/// Buying keeps the character for good without choosing it; choosing tells every item on the panel, so the previous
/// choice goes back to "Use".
/// </summary>
public class CharacterShopItem : Behaviour
{
    public const string USE = "Use";
    public const string IN_USE = "In Use";

    public string characterId = "";
    public Text useText;
    public GameObject check;
    public GameObject buyGroup;
    public GameObject useGroup;
    public int coinPrice;

    /// <summary>Raised with the character id when the player chooses a character.</summary>
    public static event Action<string> OnChangeCharacter;

    private static PlayerData Record => PlayerRecord.Current;

    /// <summary>The item's state as shown.</summary>
    public bool IsOwned => Record.HasOwnCharacter(characterId);
    public bool IsInUse => IsOwned && string.Equals(Record.currentCharacter, characterId, StringComparison.Ordinal);

    protected override void OnEnable()
    {
        OnChangeCharacter += CharacterChanged;
        UpdateState();
    }

    protected override void OnDisable() => OnChangeCharacter -= CharacterChanged;

    /// <summary>Buys the character when the coins suffice (one coin too few does nothing); buying does not choose it.</summary>
    public void OnClickBuyButton()
    {
        var record = Record;
        if (record.coin < coinPrice || IsOwned) return;
        record.Coin = record.coin - coinPrice;
        record.AddCharacter(characterId);
        record.Save();
        UpdateState();
    }

    /// <summary>Chooses the character (written with the record's next save) and tells the other items.</summary>
    public void OnClickUseButton()
    {
        if (!IsOwned) return;
        Record.currentCharacter = characterId;
        UpdateState();
        var handler = OnChangeCharacter;
        if (handler == null) return;
        foreach (Action<string> listener in handler.GetInvocationList())
        {
            try { listener(characterId); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void CharacterChanged(string id) => UpdateState();

    public void UpdateState()
    {
        bool owned = IsOwned;
        if (buyGroup != null) buyGroup.SetActive(!owned);
        if (useGroup != null) useGroup.SetActive(owned);
        bool inUse = owned && IsInUse;
        if (check != null) check.SetActive(inUse); // a character on sale shows no mark either
        if (!owned) return;
        if (useText != null) useText.Value = inUse ? IN_USE : USE;
    }
}
