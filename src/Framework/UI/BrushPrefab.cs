using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>Marks a node as a brush template for authoring tools; it has no behaviour of its own.</summary>
public sealed class BrushPrefab : Base
{
}
