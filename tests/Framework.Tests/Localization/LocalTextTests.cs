/*
 * Checks how a LocalText fills its label from a string id, from code or from a pattern with
 * arguments, and how it reacts when the language or its rectangle changes. The fixture holds the
 * texts in Persian and English and starts in Persian; its Live brings a text into the scene and
 * its Frame runs a frame. P converts an expected string to the form in which a Persian label holds
 * it. Tests mostly go live, run a frame, change something and read the label.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Tests.Text;

namespace Nimbra.Tests.Localization;

public sealed class LocalTextTests : IDisposable
{
    const int Gems = 111351;
    const int Quit = 111004;

    readonly LabelFixture f = new(
        (Gems, "{0} الماس", "{0} gems"),
        (Quit, "بری بیرون؟", "Quit?"));

    public void Dispose() => f.Dispose();

    static string P(string text) => CommonEx.Persian(text)!;

    LocalText NewText(int stringId, float width = 300)
    {
        var label = LabelFixture.NewLabel("label", width);
        return label.Node.AddComponent(new LocalText { target = label, stringId = stringId });
    }

    [Fact]
    public void Shows_its_text_on_its_first_frame_and_follows_the_language()
    {
        var text = f.Live(NewText(Quit));
        Assert.Equal("بری بیرون؟", text.currnetText);
        // Going live loads the string into currnetText, but the label stays empty until the first
        // frame.
        Assert.Equal("", text.target!.Text);
        f.Frame();
        Assert.Equal(P("بری بیرون؟"), text.target.Text);

        LocalizationService.SetLanguage("en");
        // No frame runs in between, so the language change itself must update the label.
        Assert.Equal("Quit?", text.target.Text);
    }

    [Fact]
    public void A_language_change_applies_the_arguments_to_the_new_pattern()
    {
        var text = f.Live(NewText(Gems));
        f.Frame();
        text.SetFormatedText(1200);
        Assert.Equal(P("1200 الماس"), text.target!.Text);
        // P puts Persian text into visual order, so the number that leads the sentence becomes the
        // last part. Its digits turn Persian but keep their order, 1200 as ۱۲۰۰.
        Assert.Equal("\u06F1\u06F2\u06F0\u06F0", text.target.Text.Split(' ')[^1]);

        LocalizationService.SetLanguage("en");
        Assert.Equal("1200 gems", text.target.Text);
        LocalizationService.SetLanguage("fa");
        Assert.Equal(P("1200 الماس"), text.target.Text);
    }

    [Fact]
    public void Code_set_texts_stay_and_negative_ids_reload_as_their_number()
    {
        var fromCode = f.Live(NewText(0));
        var negative = f.Live(NewText(-7));
        f.Frame();
        fromCode.SetText("Ali");
        Assert.Equal("", negative.currnetText); // not loaded at creation

        LocalizationService.SetLanguage("en");
        Assert.Equal("Ali", fromCode.target!.Text);
        // A reload shows −7 as its own number, whereas id 0 marks a text set from code, which the
        // language change leaves as it is.
        Assert.Equal("-7", negative.target!.Text);
    }

    [Fact]
    public void A_number_set_from_code_changes_its_digits_with_the_language()
    {
        var count = f.Live(NewText(0));
        f.Frame();
        count.SetText("1,250");
        Assert.Equal(P("1,250"), count.target!.Text);
        LocalizationService.SetLanguage("en");
        // Going back to Western digits takes the text as it was set, so that must be kept apart
        // from the converted one on the label.
        Assert.Equal("1,250", count.target.Text);
        LocalizationService.SetLanguage("fa");
        Assert.Equal(P("1,250"), count.target.Text);
    }

    [Fact]
    public void Setting_the_shown_pattern_again_drops_the_arguments_without_redrawing()
    {
        var text = f.Live(NewText(Gems));
        f.Frame();
        text.SetFormatedText(5);
        string shown = text.target!.Text;
        // The pattern equals the current one, so just the arguments are dropped. The label goes on
        // showing the 5 and never a bare {0}.
        text.SetText("{0} الماس");
        Assert.Null(text.localargs);
        Assert.Equal(shown, text.target.Text);

        text.SetText("done");
        Assert.Equal("done", text.target.Text);
    }

    [Fact]
    public void A_resized_rectangle_wraps_the_text_again_but_keeps_its_size()
    {
        var text = f.Live(NewText(0, width: 300));
        f.Frame();
        text.SetText("یک دو سه ده");
        Assert.Equal(P("یک دو سه ده"), text.target!.Text);

        var rect = text.RectTransform!;
        rect.SetWidth(60);
        f.Frame();
        // Each line is put into visual order by itself. Converting the whole text before breaking
        // it would put the last words on the first line.
        Assert.Equal(P("یک دو") + "\n" + P("سه ده"), text.target.Text);
        // Without autoWidth the new line break must not change the rectangle.
        Assert.Equal(60, rect.Width, 3);
    }

    [Fact]
    public void Auto_size_fits_the_rectangle_to_the_text_keeping_the_margins()
    {
        var node = new Node("chip");
        node.AddComponent<LayoutRect>().Place(new Vector2(0.5f), new Vector2(400, 100));
        var labelNode = node.AddChild("label");
        labelNode.AddComponent<LayoutRect>().Stretch(20, 10, 20, 10);
        var label = labelNode.AddComponent<Label>();
        label.FontSize = 20;
        // The LocalText sits on the outer node and its label on a stretched child, so auto size
        // has to resize the outer rectangle, from 400 × 100 here, and let the label follow.
        var text = node.AddComponent(new LocalText { target = label, autoWidth = true, autoHeight = true });
        f.Live(text);
        f.Frame();

        text.SetText("abcd");
        var rect = text.RectTransform!;
        Assert.Equal(40 + 40, rect.Width, 3);           // four letters of 10, plus the 20 + 20 margins
        Assert.Equal(25 + 20, rect.Height, 3);          // one line (1.25 × size 20), plus the 10 + 10 margins
        Assert.Equal(40, label.LayoutRect!.Width, 3);
    }

    [Fact]
    public void Destroyed_labels_leave_the_list()
    {
        var text = f.Live(NewText(Quit));
        Assert.Contains(text, LocalText.All);
        text.Node.Destroy();
        // Destroy, unlike DestroyNow, is given a frame to take effect before the list is checked.
        f.Frame();
        Assert.DoesNotContain(text, LocalText.All);
        // Needs no assert: an exception raised by reaching for the destroyed label would fail the
        // test.
        LocalizationService.SetLanguage("en");
    }
}
