using System.Collections;
using Engine.Routines;
using Engine.UI;
using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>
/// Makes a label's text appear one unit at a time whenever someone puts a new text on it. Each line grows
/// from its end, so shaped Persian (drawn in visual order) appears from the right, in reading order.
/// </summary>
public sealed class TextTyper : Base
{
    public Label? target;
    public float delayTime = 0.01f;
    public string[]? lines;
    public string text = "";
    public string? targetText;
    /// <summary>Reveals each line from its start: for left-to-right text, which would otherwise grow from its end.</summary>
    public bool fromStart;
    Wait? typeDelay;
    Engine.Routines.Routine? typing;
    public Action? onFinish;

    protected override void Awake()
    {
        target ??= Node.GetComponent<Label>() ?? Node.GetComponentInChildren<Label>(includeInactive: true);
        // Real time: typing goes on at its pace while the game is slowed or paused.
        typeDelay = Wait.RealSeconds(delayTime * 0.75f);
    }

    public TextTyper Setup(Action? onFinish)
    {
        this.onFinish = onFinish;
        return this;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.Text == text) return;
        targetText = target.Text;
        lines = targetText.Split('\n');
        text = "";
        target.Text = "";
        StopRoutine(typing);
        typing = StartRoutine(TypeText());
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Skip()
    {
        StopRoutine(typing);
        typing = null;
        text = targetText ?? "";
        if (target != null) target.Text = text;
        onFinish?.Invoke();
    }

    public IEnumerator TypeText()
    {
        var all = lines ?? [];
        int rindex = 0;
        for (int l = 0; l < all.Length; l++)
        {
            string line = all[l];
            for (int k = 0; k < line.Length; k++)
            {
                // Someone else has put a text on the label: this typing has lost.
                if (target == null || target.Text != text) break;
                text = fromStart ? text + line[k] : text.Insert(rindex, line[line.Length - 1 - k].ToString());
                target.Text = text;
                yield return typeDelay;
            }
            if (l < all.Length - 1 && target != null && target.Text == text)
            {
                text += "\n";
                target.Text = text;
                rindex = text.Length;
            }
        }
        typing = null;
        onFinish?.Invoke();
    }
}
