using Palisade.Engine;

namespace Palisade.Game;

/// <summary>A text box that types its message one character at a time.</summary>
public class Dialough : GameBehaviour
{
    public float TimePause = 0.0001f;
    private string Complete_Text = "";
    private char[] CharText = Array.Empty<char>();
    public Text DlgBar_Text = null!;

    public void ShowDlgBar(string messege)
    {
        CharText = messege.ToCharArray();
        Complete_Text = "";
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
                Complete_Text += CharText[i];
                DlgBar_Text.Content = Complete_Text;
            }
            yield return Wait.ForSeconds(TimePause);
        }
    }
}
