namespace Nimbra.Text;

public static partial class TextEx
{
    /// <summary>
    /// The size a localized label's own rectangle takes along one axis so its label fits its text:
    /// the label's preferred size plus the label's margins inside it, weighted by the span of the label's anchors.
    /// A label stretched over the rectangle (span 1) keeps its margins; one anchored at a point (span 0) sets the size alone.
    /// </summary>
    public static float AutoSize(float preferred, float ownSize, float labelSize, float labelAnchorSpan) =>
        preferred + (ownSize - labelSize) * labelAnchorSpan;
}
