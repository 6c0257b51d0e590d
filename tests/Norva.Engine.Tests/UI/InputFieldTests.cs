/*
 * Drives a text input field through real pointer, character and key input and checks its text,
 * caret, events and drawing. Build makes a scene with one centred field, a label that mirrors its
 * text and a placeholder. A test clicks the field to focus it, then uses Type and Tap, which queue
 * input and step the host so the field can handle it. Input sent before that click is lost.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The host is handed over undisposed, so the caller has to
    /// dispose it, and each test does so through a using local.
    /// </summary>
    private static (HeadlessHost Host, InputField Field, Label Text, Label Placeholder) Build(int limit = 0)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        InputField field = null!;
        Label text = null!;
        Label placeholder = null!;
        host.BuildScene(_ =>
        {
            var go = e.Create("Name", UiFixture.Canvas(e));
            // 300x60 around the centre of a 1280x720 window, so a click at (640, 360) hits the
            // field and one at (10, 10) misses it.
            UiFixture.Rect(go, new(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            go.AddComponent<Image>();
            field = go.AddComponent<InputField>();
            field.CharacterLimit = limit;
            var t = e.Create("Text", go);
            t.AddComponent<RectTransform>().Fill();
            text = t.AddComponent<Label>();
            var p = e.Create("Placeholder", go);
            p.AddComponent<RectTransform>().Fill();
            placeholder = p.AddComponent<Label>();
            placeholder.Text = "Your name";
            field.TextComponent = text;
            field.Placeholder = placeholder;
        });
        return (host, field, text, placeholder);
    }

    /// <summary>
    /// The characters are queued first and share a single frame, so the field must take them in
    /// order within one update.
    /// </summary>
    private static void Type(HeadlessHost host, string s)
    {
        foreach (var c in s)
        {
            host.Engine.Input.Type(c);
        }
        host.Step();
    }

    /// <summary>
    /// Press and release get a frame each; without the release a second tap of the same key would
    /// not count as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.Step();
        host.Engine.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_at_the_caret_and_enter_ends_the_edit()
    {
        var (host, field, text, _) = Build();
        using var _h = host;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        Type(host, "lost");
        // Without focus the characters are dropped, not kept for later: "lost" does not turn up
        // after the click either.
        Assert.Equal("", field.Text);

        UiFixture.Click(host, new Vector2(640, 360));
        Assert.True(field.IsFocused);
        Type(host, "Ana");
        Tap(host, Key.Left);
        Tap(host, Key.Left);
        // Two steps left from the end of "Ana" put the caret at 1, so "x" lands after the "A" and
        // the caret moves to 2.
        Type(host, "x");
        Assert.Equal("Axna", field.Text);
        Tap(host, Key.Backspace);
        Tap(host, Key.Backspace);
        Assert.Equal("na", field.Text);
        // The caret is already at 0, so this Backspace has nothing to remove and must leave "na"
        // alone.
        Tap(host, Key.Backspace);
        Tap(host, Key.Right);
        Tap(host, Key.Right);
        // One tap more than "na" has letters; the caret has to stop at 2, the end of the text.
        Tap(host, Key.Right);
        // Backspace and newline also arrive as characters here. They must be ignored, as the
        // Backspace and Enter keys do that work; the caret ends at 3, after "na!".
        Type(host, "!\b\n");
        Assert.Equal("na!", text.Text);
        Assert.Equal(3, field.CaretPosition);

        Tap(host, Key.Enter);
        Type(host, "zz");

        Assert.False(field.IsFocused);
        Assert.Equal("na!", field.Text);
        // One entry: the edit ends once, on Enter, and the later "zz" neither changes the text nor
        // raises the event again.
        Assert.Equal(["na!"], ended);
    }

    [Fact]
    public void The_character_limit_stops_typing_and_a_press_elsewhere_ends_the_edit()
    {
        var (host, field, _, _) = Build(limit: 4);
        using var _h = host;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        UiFixture.Click(host, new Vector2(640, 360));
        Type(host, "abcdef");
        Assert.Equal("abcd", field.Text);
        // A press on an empty spot takes the focus away and ends the edit just as Enter does.
        UiFixture.Click(host, new Vector2(10, 10));

        Assert.False(field.IsFocused);
        Assert.Equal(["abcd"], ended);
        // The limit also holds for text set from code, which is cut to its first four characters.
        field.Text = "much too long";
        Assert.Equal("much", field.Text);
    }

    [Fact]
    public void The_draw_list_shows_the_placeholder_only_while_empty_and_the_caret_while_editing()
    {
        var (host, field, _, _) = Build();
        using var _h = host;
        var ui = host.Engine.UI;

        Assert.True(ui.BuildDrawList(new Vector2(1280, 720)).IndexOfText("Your name") >= 0);
        UiFixture.Click(host, new Vector2(640, 360));
        Type(host, "Bo");
        var list = ui.BuildDrawList(new Vector2(1280, 720));

        Assert.Equal(-1, list.IndexOfText("Your name"));
        // The caret travels with the text item as a character index: 2 is the place after "Bo",
        // and -1 below means that no caret is drawn.
        Assert.Equal(2, list[list.IndexOfText("Bo")].CaretIndex);
        Tap(host, Key.Enter);
        list = ui.BuildDrawList(new Vector2(1280, 720));
        Assert.Equal(-1, list[list.IndexOfText("Bo")].CaretIndex);
        _ = field;
    }
}
