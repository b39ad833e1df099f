using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>
/// A plain message box in the top-left corner of the window, drawn in screen pixels by the interface drawing pass.
/// <see cref="AddMessage"/> collects lines until the box has been drawn; the next addition starts a new box.
/// </summary>
public class CommonConsole : Behaviour
{
    private static readonly Color BoxColor = new(0.10f, 0.11f, 0.17f, 0.85f);

    public string _messageStack = "";
    public int _numberOfMessages;
    public bool _messageStackHasBeenDisplayed;
    public int _largestMessageLength;
    public int _marginTop = 10;
    public int _marginLeft = 10;
    public int _padding = 10;
    public int _fontSize = 10;
    public int _characterHeight = 16;
    public int _characterWidth = 6;

    /// <summary>The box holds exactly <paramref name="newMessage"/>.</summary>
    public void SetMessage(string newMessage)
    {
        _messageStack = newMessage ?? "";
        _numberOfMessages = 1;
        _largestMessageLength = _messageStack.Length;
    }

    /// <summary>Adds a line; when the box was drawn since the last addition it is emptied first.</summary>
    public void AddMessage(string newMessage)
    {
        newMessage ??= "";
        if (_messageStackHasBeenDisplayed)
        {
            _messageStack = "";
            _numberOfMessages = 0;
            _largestMessageLength = 0;
            _messageStackHasBeenDisplayed = false;
        }
        _messageStack += newMessage + "\n";
        if (newMessage.Length > _largestMessageLength) _largestMessageLength = newMessage.Length;
        _numberOfMessages++;
    }

    /// <summary>The box's rectangle in window pixels.</summary>
    public Rect BoxRect => new(_marginLeft, _marginTop,
        _characterWidth * _largestMessageLength + 2 * _padding,
        _numberOfMessages * _characterHeight + 2 * _padding);

    /// <summary>The text's rectangle in window pixels.</summary>
    public Rect LabelRect => new(_marginLeft + _padding, _marginTop + _padding,
        _characterWidth * _largestMessageLength, _numberOfMessages * _characterHeight);

    protected override void OnGUI()
    {
        Gui.FontSize = _fontSize;
        Gui.Box(BoxRect, BoxColor);
        Gui.Label(LabelRect, _messageStack, Color.White);
        _messageStackHasBeenDisplayed = true;
    }
}
