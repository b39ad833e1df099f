using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>Keeps the home screen's character picture on the chosen character.</summary>
public class HeroPicture : Behaviour
{
    public Image image;
    private string _shown;

    protected override void Update()
    {
        if (image == null) return;
        string id = PlayerRecord.Current.currentCharacter;
        if (id == _shown) return;
        _shown = id;
        if (Sprites.Library.TryGet(HomeScene.CharacterSprite(id), out var sprite)) image.Sprite = sprite;
    }
}

/// <summary>Gives the level select's hills the colours of the page's world, with the same clamp as its background.</summary>
public class PageHills : Behaviour
{
    private LevelPanel _panel;
    private Image[] _hills;
    private Sprite[] _sprites;
    private int _shown = -1;

    public void Setup(LevelPanel panel, Image[] hills, Sprite[] sprites)
    {
        _panel = panel;
        _hills = hills;
        _sprites = sprites;
    }

    protected override void Update()
    {
        if (_panel == null || _sprites == null || _sprites.Length == 0) return;
        int index = Math.Clamp(_panel.panelIndex, 0, _sprites.Length - 1);
        if (index == _shown) return;
        _shown = index;
        foreach (var h in _hills) h.Sprite = _sprites[index];
    }
}
