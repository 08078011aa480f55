using System.Collections;
using Platform;
using Platform.UI;
using VTCore;

namespace VTGameplay;

/// <summary>
/// Types a message into a label one character at a time. On a rich-text label a one-letter tag pair
/// (such as a bold run) appears whole in one step so the label never shows half a tag; longer tags
/// are typed like text. A talk sound plays on every other character.
/// </summary>
public sealed class TextWriter : Behaviour
{
    internal float m_letterPause = 0.015f;
    internal string m_message = "";
    internal TextLabel? m_textComp;
    internal bool m_sound;

    protected override void OnCreate()
    {
        m_textComp ??= GetComponent<TextLabel>();
    }

    /// <summary>Replaces any message being typed; the first character shows at once and <paramref name="callback"/> runs one pause after the last.</summary>
    public void SetText(string text, Action? callback = null)
    {
        StopAllSequences();
        if (m_textComp != null)
        {
            m_textComp.Text = "";
        }
        m_message = text ?? "";
        StartSequence(TypeText(callback));
    }

    /// <summary>Shows the whole message now; the running message's callback is dropped.</summary>
    public void FinishMessage()
    {
        StopAllSequences();
        if (m_textComp != null)
        {
            m_textComp.Text = m_message;
        }
    }

    /// <summary>Empties the label; a message being typed goes on from where it was.</summary>
    public void ClearMessage()
    {
        if (m_textComp != null)
        {
            m_textComp.Text = "";
        }
    }

    private IEnumerator TypeText(Action? callback)
    {
        string message = m_message;
        int n = message.Length;
        for (int i = 0; ; i++)
        {
            if (i >= n)
            {
                callback?.Invoke();
                yield break;
            }
            TextLabel? label = m_textComp;
            if (label != null)
            {
                label.Text += message[i];
                if (message[i] == '<' && label.RichText && i + 2 < n && message[i + 2] == '>')
                {
                    int close = FindClosingTag(message, i, message[i + 1]);
                    if (close >= 0)
                    {
                        label.Text += message.Substring(i + 1, close + 3 - i);
                        i = close + 3;
                    }
                }
            }
            if (m_sound)
            {
                PlayTalkSound();
                m_sound = false;
            }
            else
            {
                m_sound = true;
            }
            yield return Wait.Seconds(m_letterPause);
        }
    }

    /// <summary>Index of the "&lt;/x" that closes a one-letter tag opened at <paramref name="open"/>, or -1.</summary>
    private static int FindClosingTag(string message, int open, char tag)
    {
        int n = message.Length;
        for (int j = open + 2; j < n; j++)
        {
            if (j + 3 < n && message[j] == '<' && message[j + 1] == '/' && message[j + 2] == tag)
            {
                return j;
            }
        }
        return -1;
    }

    // Counted for diagnostics: without an audio manager the sound itself is silently skipped.
    internal int m_talkSoundsPlayed;

    private void PlayTalkSound()
    {
        m_talkSoundsPlayed++;
        Canopy.AudioAccess? audio = Canopy.Instance.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.Talk);
    }
}
