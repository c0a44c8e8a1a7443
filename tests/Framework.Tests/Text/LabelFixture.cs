using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;

namespace Nimbra.Tests.Text;

/// <summary>
/// A live runtime with labels measured by the fixed measurer (font size 20: a letter is 10 wide, a space 5)
/// and a service holding a Persian and an English table.
/// </summary>
public sealed class LabelFixture : IDisposable
{
    public readonly Runtime Runtime = new();
    readonly TempStorage storage = new();
    public List<string> Errors => storage.Errors;

    public LabelFixture(params (int Id, string Fa, string En)[] texts)
    {
        Runtime.MakeCurrent();
        TextMeasure.Current = new FixedTextMeasurer();
        var fa = new LocalizationKit();
        var en = new LocalizationKit();
        en.kit.language = "en english";
        foreach (var (id, f, e) in texts)
        {
            fa.kit.strings.Add(new() { i = id, s = f });
            en.kit.strings.Add(new() { i = id, s = e });
        }
        var service = new LocalizationService { currentKit = fa };
        service.kits.Add(fa);
        service.kits.Add(en);
        service.MakeInstance();
    }

    /// <summary>A root rectangle of the given size with a label on it, not yet live.</summary>
    public static Label NewLabel(string name, float width, float height = 200)
    {
        var node = new Node(name);
        node.AddComponent<LayoutRect>().Place(new Vector2(0.5f), new Vector2(width, height));
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        label.Alignment = TextAnchor.UpperLeft;
        return label;
    }

    public T Live<T>(T component) where T : Component
    {
        var root = component.Node.Root;
        if (!root.IsLive) Runtime.Scene.Add(root);
        return component;
    }

    public void Frame(int frames = 1) => Runtime.Run(frames, 1f / 60f);

    public void Dispose()
    {
        LocalizationService.ResetInstance();
        storage.Dispose();
    }
}
