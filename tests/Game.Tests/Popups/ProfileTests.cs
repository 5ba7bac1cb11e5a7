/*
 * Drives the profile view and its name input against a loopback backend, from the labels on
 * opening to accepted and refused names. SignedInProfile starts the SDK, signs in and opens the
 * view; OpenInput and Submit then press through the name change. Tests compare the labels, the
 * input panel, the toasts and sounds, and the requests that reached the backend. Game and backend
 * are created afresh for each test, because xUnit builds a new instance per test.
 */
using System.Numerics;
using Kalmoro;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The profile and its name change against the loopback backend.</summary>
public sealed class ProfileTests : IDisposable
{
    private const string Click = "bubble_effect_04";
    private readonly Backend backend = Backend.Quiet();
    private readonly PopupStage stage = new();

    /// <summary>
    /// The order matters: the view is opened after sign-in, when there is an account profile for it
    /// to show.
    /// </summary>
    private ViewProfile SignedInProfile()
    {
        Sdk.Start(stage.Host, backend.BaseUrl, debug: false);
        stage.Host.SignIn();
        return stage.Open<ViewProfile>(ViewProfile.path);
    }

    private static Node InputPanel(ViewProfile view) => view.Node.Find(ViewProfile.InputPanelPath)!;

    private static InputField Field(ViewProfile view) => InputPanel(view).Find("Popup_/" + ViewProfile.InputFieldPath)!.GetComponent<InputField>()!;

    private void OpenInput(ViewProfile view)
    {
        stage.Click(view.InnerRect!.Find(ViewProfile.NameIconPath)!);
        // Outlasts the panel's 0.15 second growth, so later presses meet it at full size.
        stage.Host.RunSeconds(0.2);
    }

    private void Submit(ViewProfile view, string name)
    {
        // Sets the text directly and does not type it, so a test can submit a text without going
        // through keyboard input.
        Field(view).Text = name;
        stage.Click(InputPanel(view).Find("Popup_/btn")!);
    }

    private static string Shown(ViewProfile view, string path) => PopupStage.TextOf(view.InnerRect!, path);

    [Fact]
    public void Opening_shows_the_name_id_and_the_four_figures_of_a_fresh_install()
    {
        var view = SignedInProfile();
        var profile = UserManager.Instance.GetCurrentAppAccountProfile()!;

        Assert.Equal(profile.Name, Shown(view, ViewProfile.NameLabelPath));
        Assert.StartsWith("Player", profile.Name);
        Assert.Equal(profile.AppAccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(view, ViewProfile.IdLabelPath));
        Assert.Equal(["1", "0", "10", "0"], new[] { "stage", "rank", "coin", "gem" }.Select(f => Shown(view, ViewProfile.GroupPath + "/" + f + "/Text")));
        Assert.False(InputPanel(view).ActiveSelf);
        Assert.Contains("AccountProfile name:False", stage.Host.LogTexts);

        // Pressing the id icon makes the click sound but opens no input and leaves the profile
        // open.
        stage.Click(view.InnerRect!.Find(ViewProfile.IdIconPath)!);
        Assert.Equal(1, stage.Sounds(Click));
        Assert.False(InputPanel(view).ActiveSelf);
        Assert.True(view.Node.ActiveSelf);
    }

    [Fact]
    public void The_name_input_opens_empty_and_grows_from_nothing_in_0_15_seconds()
    {
        var view = SignedInProfile();
        OpenInput(view);
        // Leaves text behind and closes by the backdrop, so the empty field below proves that
        // reopening clears it.
        Field(view).Text = "typed";
        stage.ClickCorner(InputPanel(view).Find("bg")!);
        Assert.False(InputPanel(view).ActiveSelf);

        stage.Click(view.InnerRect!.Find(ViewProfile.NameIconPath)!);
        var popup = InputPanel(view).Find("Popup_")!;
        Assert.True(InputPanel(view).ActiveSelf);
        Assert.Equal("", Field(view).Text);
        // Right after the press the growth is under way, so the scale lies strictly between 0 and
        // 1; 0.15 seconds later it must be exactly 1.
        Assert.InRange(popup.LocalScale.X, 0.01f, 0.99f);
        stage.Host.RunSeconds(0.15);
        Assert.Equal(Vector3.One, popup.LocalScale);
        // The panel has been opened twice by now, so a count of 1 shows that reopening does not
        // add a second backdrop listener.
        Assert.Equal(1, InputPanel(view).Find("bg")!.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_new_name_is_sent_trimmed_and_shown_in_the_view_with_a_toast()
    {
        var view = SignedInProfile();
        OpenInput(view);
        // Opening the input has already made a click sound, so the submit is measured against this
        // count.
        var clicksBefore = stage.Sounds(Click);

        Submit(view, "  Dana  ");
        stage.Host.WaitFor(() => stage.Toasts().Count > 0);

        // Single also proves that one press sends one request; the body holds the name without its
        // outer spaces.
        Assert.Equal("{\"Name\":\"Dana\"}", Assert.Single(backend.To("/App/SetName")).PlainText);
        Assert.Equal("Dana", Shown(view, ViewProfile.NameLabelPath));
        Assert.False(InputPanel(view).ActiveSelf);
        Assert.Equal(["Modified successfully"], stage.Toasts());
        Assert.Contains("inputName:Dana", stage.Host.LogTexts);
        Assert.Equal(clicksBefore + 1, stage.Sounds(Click));
    }

    /// <summary>
    /// Length is judged after trimming: " ab " has four characters but counts as two, and three
    /// spaces count as none.
    /// </summary>
    [Theory]
    [InlineData(" ab ")]
    [InlineData("")]
    [InlineData("   ")]
    public void A_name_under_three_characters_is_refused_here_and_nothing_is_sent(string typed)
    {
        var view = SignedInProfile();
        var before = Shown(view, ViewProfile.NameLabelPath);
        OpenInput(view);

        Submit(view, typed);
        stage.Host.Step(3);

        Assert.Equal(["At least 3 characters."], stage.Toasts());
        Assert.Equal(1, stage.Sounds("b_miss"));
        Assert.Empty(backend.To("/App/SetName"));
        Assert.True(InputPanel(view).ActiveSelf);
        // The field keeps the text as typed, spaces included, so the player can correct it.
        Assert.Equal(typed, Field(view).Text);
        Assert.Equal(before, Shown(view, ViewProfile.NameLabelPath));
    }

    [Fact]
    public void A_name_the_backend_refuses_leaves_the_old_name_and_the_input_open_without_a_toast()
    {
        var view = SignedInProfile();
        var before = Shown(view, ViewProfile.NameLabelPath);
        OpenInput(view);

        // Four characters, one of them a control character: long enough for the view's own check,
        // so the request goes out and the refusal comes from the backend.
        Submit(view, "ab\u0007c");
        stage.Host.WaitFor(() => stage.Host.LogTexts.Any(t => t.StartsWith("xxxxx set name failed", StringComparison.Ordinal)));
        // Extra frames give an unwanted toast or label change time to appear before the checks.
        stage.Host.Step(3);

        Assert.Single(backend.To("/App/SetName"));
        Assert.Equal(before, Shown(view, ViewProfile.NameLabelPath));
        Assert.Equal(before, UserManager.Instance.GetCurrentAppAccountProfile()!.Name);
        Assert.True(InputPanel(view).ActiveSelf);
        Assert.Equal("ab\u0007c", Field(view).Text);
        Assert.Empty(stage.Toasts());
    }

    [Fact]
    public void The_name_field_takes_at_most_what_the_backend_accepts()
    {
        var view = SignedInProfile();
        OpenInput(view);
        stage.Click(Field(view).Node);
        // Types 16 letters, a line break and 5 more letters; the field keeps the first 16.
        stage.Host.Input.Type("Abcdefghijklmnop\nqrstu");
        stage.Host.Step();

        Assert.Equal("Abcdefghijklmnop", Field(view).Text);
    }

    public void Dispose()
    {
        // The game is shut down before the server it talks to.
        stage.Dispose();
        backend.Dispose();
    }
}
