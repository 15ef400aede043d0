using Palisade.Engine;

namespace Palisade.Game;

/// <summary>A text box that types its message one character at a time.</summary>
/// <remarks>
/// Every beginning of the message is made once, when the message is given, so typing the next
/// character hands the text the next one instead of building a new string each frame. The text
/// shows exactly what appending a character at a time would give, also when a newer message is
/// typed into the box while an older one is still being typed (then the strings are built as
/// they come, as that mix is no beginning of either message).
/// </remarks>
public class Dialough : GameBehaviour
{
    public float TimePause = 0.0001f;
    private string Complete_Text = "";
    private char[] CharText = Array.Empty<char>();
    public Text DlgBar_Text = null!;

    // _prefixes[k] is the message's first k characters; Complete_Text is _prefixes[_typed] while
    // _typed is not negative.
    private string[] _prefixes = [""];
    private int _typed;

    public void ShowDlgBar(string messege)
    {
        CharText = messege.ToCharArray();
        _prefixes = new string[messege.Length + 1];
        for (int k = 0; k <= messege.Length; k++) _prefixes[k] = messege[..k];
        _typed = 0;
        Complete_Text = _prefixes[0];
        DlgBar_Text.Content = "";
        DlgBar_Text.Enabled = true;
        StartSequence(typeText());
    }

    // Reads the message from the fields at every step: a newer message typed into the same box
    // is what every running sequence appends from.
    private IEnumerator<Wait> typeText()
    {
        for (int i = 0; ; i++)
        {
            if (i > CharText.Length) yield break;
            if (i < CharText.Length)
            {
                Append(i);
                DlgBar_Text.Content = Complete_Text;
            }
            yield return Wait.ForSeconds(TimePause);
        }
    }

    /// <summary>Complete_Text += CharText[i], taking the made beginning when that is what it gives.</summary>
    private void Append(int i)
    {
        if (_typed >= 0 && _typed < CharText.Length && CharText[i] == CharText[_typed])
        {
            Complete_Text = _prefixes[++_typed];
            return;
        }
        Complete_Text += CharText[i];
        _typed = -1;
    }
}
