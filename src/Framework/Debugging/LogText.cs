using Engine.Graphics;
using Engine.UI;

namespace Nimbra.Debugging;

/// <summary>One line of the console's log; repeats of the same text fold into it and count up.</summary>
public sealed class LogText
{
    public string text = "";
    public Color color = Color.White;
    public float height;
    public float top;
    public int repeated = 1;
    /// <summary>The label showing the line while it is in view; none otherwise.</summary>
    public Label? visual;

    public string VisualText => repeated < 2 ? text : "(" + repeated + ") " + text;
}
