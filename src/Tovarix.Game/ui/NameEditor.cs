namespace Tovarix.Game;

/// <summary>
/// A one-line text field for the player's name on the leaderboards: typed characters are added, Backspace
/// takes the last one away, Enter or the button accepts, Escape (through the screen) gives up.
/// </summary>
public sealed class NameEditor : Script
{
    public const int MaxLength = 24;

    /// <summary>The row holding the field and its button; shown only while editing.</summary>
    public GameObject? Row;
    public Label? Field;

    private string _text = "";
    private Action<string>? _accepted;

    public bool IsEditing => _accepted is not null;

    public string Text => _text;

    public void Begin(string current, Action<string> accepted)
    {
        _text = current.Length > MaxLength ? current[..MaxLength] : current;
        _accepted = accepted;
        Row?.SetActive(true);
        Refresh();
    }

    public void Stop()
    {
        _accepted = null;
        Row?.SetActive(false);
    }

    /// <summary>Takes the name typed so far; an empty one is not taken.</summary>
    public void Accept()
    {
        var name = _text.Trim();
        if (name.Length == 0) return;
        var accepted = _accepted;
        Stop();
        accepted?.Invoke(name);
    }

    // Reads input only: each press or key runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        if (!IsEditing) return;
        var input = Runtime.Input;
        var changed = false;
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c) || _text.Length >= MaxLength) continue;
            _text += c;
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            _text = _text[..^(char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1)];
            changed = true;
        }
        if (changed) Refresh();
        if (input.GetKeyDown(Key.Enter)) Accept();
    }

    private void Refresh()
    {
        if (Field is not null) Field.Text = _text.Replace('[', '(').Replace(']', ')') + "_";
    }
}
