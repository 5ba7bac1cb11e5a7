/*
 * Tests the rating prompt from the decision to show it to the events it sends, and whether its
 * layout fits different screens. Open changes the scene, asks RatingManager for the prompt and
 * returns the view, Choose presses stars, and Submit presses the green button. A prompt that opens
 * marks the installation as asked in the preferences, so Open works only while that mark is unset.
 * The score is the sum over three rows of five stars, and from 14 of 15 on a submit leads to the
 * store review instead of a toast.
 */
using Kalmoro;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;
using Quenzel.Platform;
using static Quenzel.Game.Tests.Support.Layout;

namespace Quenzel.Game.Tests.Rating;

public class RatingPromptTests
{
    /// <summary>
    /// Both colours are written as "#" and six digits, the form Colour cuts a star's colour to.
    /// </summary>
    private const string Grey = "#8C8C8C";
    private const string Lit = "#D22764";

    /// <summary>
    /// TryAskReview has to accept here, so neither the asked mark nor the reviewed mark may be set.
    /// The frame after it runs before the view is looked up.
    /// </summary>
    private static ViewRating Open(GameHost game)
    {
        game.ChangeScene();
        Assert.True(RatingManager.Instance.TryAskReview());
        game.Host.Step();
        return Scenes.FindFirstOfType<ViewRating>()!;
    }

    /// <summary>
    /// The index counts from zero within the row, so k is the star that brings the row to k + 1
    /// points.
    /// </summary>
    private static Node Star(ViewRating view, string row, int k) => view.InnerRect!.Find("main/Rating/" + row)!.GetChild(k);

    /// <summary>
    /// Keeps the "#" and the six colour digits, and drops whatever ToHex puts after them.
    /// </summary>
    private static string Colour(Node star) => star.GetComponent<Image>()!.Color.ToHex()[..7];

    /// <summary>
    /// Each position belongs to the row at the same place in RowNames, and a negative one leaves
    /// its row unpressed: 4, 4, -1 gives 5 + 5 + 0 = 10.
    /// </summary>
    private static void Choose(GameHost game, ViewRating view, params int[] positions)
    {
        for (var r = 0; r < positions.Length; r++)
            if (positions[r] >= 0) game.Host.Click(Star(view, ViewRating.RowNames[r], positions[r]));
    }

    private static void Submit(GameHost game, ViewRating view)
    {
        game.Host.Click(view.InnerRect!.Find("main/Rating/ButtonGreen")!);
        game.Host.Step(2);
    }

    [Fact]
    public void The_prompt_opens_once_per_installation_with_every_star_grey()
    {
        using var folder = new TempFolder();
        // The inner block disposes the first host before a second one opens the same folder, which
        // stands for a restart of the game with its preferences kept.
        using (var game = new GameHost(folder.Path))
        {
            var view = Open(game);

            Assert.True(view.Node.ActiveSelf);
            Assert.Equal(3, view.rateItemList!.Count);
            Assert.All(view.rateItemList, row => Assert.All(row.node.Children, s => Assert.Equal(Grey, Colour(s))));
            Assert.Equal(0, view.scoreSum);
            Assert.Equal(1, Prefs.GetInt(RatingManager.HasAskedReviewKey, 0));

            // A point 20 units in from the background's corner lies off the panel, so the press
            // lands on the background and closes the prompt.
            var corner = HeadlessHost.ScreenPointOf(view.Node.Find("bg")!, view.Node.Find("bg")!.Rect.Min + new System.Numerics.Vector2(20, 20));
            game.Host.Input.PressPointer(corner);
            game.Host.Step();
            game.Host.Input.ReleasePointer(corner);
            game.Host.Step();
            Assert.False(view.Node.ActiveSelf);
            // The refusal has to hold within the same run as well as after the restart below.
            Assert.False(RatingManager.Instance.TryAskReview());
            game.Host.Step();
            Assert.False(view.Node.ActiveSelf);
        }

        using var restarted = new GameHost(folder.Path);
        restarted.ChangeScene();
        Assert.True(RatingManager.Instance.HasAskedReview);
        Assert.False(RatingManager.Instance.TryAskReview());
        Assert.Null(Scenes.FindFirstOfType<ViewRating>());
    }

    [Fact]
    public void Once_the_player_has_reviewed_the_game_the_prompt_is_never_opened_and_nothing_is_stored()
    {
        using var game = new GameHost();
        // The reviewed mark is set before the SDK starts, and the test waits for its
        // initialisation before asking.
        Prefs.SetInt(InAppReviewManager.HasReviewedKey, 1);
        Sdk.Start(game.Host, "https://api.example.com/");
        game.Host.RunUntil(() => KalmoroSdk.Instance.InitTask.IsCompleted, 2);
        game.ChangeScene();

        Assert.False(RatingManager.Instance.TryAskReview());
        game.Host.Step();

        Assert.Null(Scenes.FindFirstOfType<ViewRating>());
        // A refusal on these grounds must not leave the asked mark behind.
        Assert.False(Prefs.HasKey(RatingManager.HasAskedReviewKey));
    }

    [Fact]
    public void A_star_press_lights_the_row_up_to_it_and_a_lower_press_unlights_the_rest()
    {
        using var game = new GameHost();
        var view = Open(game);

        // Position 2 lights three stars for a score of 3. Pressing position 0 then sets the row to
        // 1 instead of adding to it, and the untouched rows count zero.
        Choose(game, view, 2);
        Assert.Equal(3, view.scoreSum);
        Choose(game, view, 0);

        Assert.Equal(1, view.scoreSum);
        Assert.Equal([Lit, Grey, Grey, Grey, Grey], view.rateItemList![0].node.Children.Select(Colour));
        Assert.Contains("xxxxx click: star_1 0", game.Host.LogTexts);
        Assert.Equal(0, game.Host.Audio.Played.Count(p => p.Clip.Name == "bubble_effect_04"));
    }

    /// <summary>
    /// A position p is worth p + 1 points, so 4, 4, 3 makes 5 + 5 + 4 = 14 and just reaches the
    /// review, while 4, 4, 2 makes 13 and does not. Three untouched rows can still be submitted,
    /// with a score of 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4, 4 }, 15, true)]
    [InlineData(new[] { 4, 4, 3 }, 14, true)]
    [InlineData(new[] { 4, 4, 2 }, 13, false)]
    [InlineData(new[] { -1, -1, -1 }, 0, false)]
    public void Submit_logs_the_score_and_from_14_on_asks_for_the_store_review_else_says_Good(int[] positions, int score, bool review)
    {
        using var backend = Backend.Start();
        using var game = new GameHost();
        Sdk.Start(game.Host, backend.BaseUrl, debug: false);
        game.Host.SignIn();
        var view = Open(game);
        Choose(game, view, positions);

        Submit(game, view);

        // The view is gone before the store's review card asks; the player rates there.
        Assert.False(view.Node.ActiveSelf);
        if (review)
        {
            // The review card comes up some frames after the submit, so its button is awaited
            // before the press that makes the review succeed.
            game.Host.RunUntil(() => StoreReview.RateButton != null, 2);
            game.Host.Click(StoreReview.RateButton!.Node);
        }
        // Keeps only the two event names of interest, since other events may go to the same
        // address.
        List<JObject> Rated() => backend.To("/Event/Log").Select(r => JObject.Parse(r.PlainText!))
            .Where(e => (string?)e["Name"] is "RateGame" or "InAppReview").ToList();
        // Waits for the expected number of events and then half a second more, so that a surplus
        // one would still be noticed.
        game.Host.WaitFor(() => Rated().Count >= (review ? 2 : 1));
        game.Host.RunSeconds(0.5);
        // The message inside an event is itself JSON text and is parsed a second time. Building
        // the dictionary throws on a repeated name, so an event sent twice fails the test.
        var events = Rated();
        // The two sends run independently, so they may arrive in either order.
        var byName = events.ToDictionary(e => (string)e["Name"]!, e => JObject.Parse((string)e["Message"]!));
        Assert.Equal(review ? ["InAppReview", "RateGame"] : ["RateGame"], byName.Keys.Order());
        Assert.Equal(score, (int)byName["RateGame"]["Score"]!);
        if (review) Assert.Equal("True", (string?)byName["InAppReview"]["IsSuccess"]);
        Assert.Equal(review ? 1 : 0, StoreReview.Launches);

        // Without a toast there may be no MessageBox at all, which counts as an empty list.
        var toasts = Scenes.FindFirstOfType<MessageBox>()?.Messages.Select(m => m.GetComponent<Label>()!.Text).ToList() ?? [];
        Assert.Equal(review ? [] : ["Good!"], toasts);
    }

    [Theory]
    [MemberData(nameof(PopUpScreens), MemberType = typeof(Layout))]
    public void The_panel_its_rows_captions_and_buttons_stay_on_the_screen_and_apart(int width, int height)
    {
        using var host = new HeadlessHost(width: width, height: height, contentRoot: TestContent.Root);
        Scenes.Load(TestContent.StageScene);
        host.Step();
        // The canvas is fitted to the screen size before the prompt opens, so the rectangles below
        // are measured at the scale used in play.
        FitAsTheGameDoes(Scenes.FindFirstOfType<Canvas>()!, width, height);
        Assert.True(RatingManager.Instance.TryAskReview());
        host.Step();
        var root = Scenes.FindFirstOfType<ViewRating>()!.Node;
        var inner = root.Find("inner")!;
        var rating = inner.Find("main/Rating")!;
        var top = inner.Find("main/PopupBase/Top")!;
        // All rectangles are taken relative to the view's root node, which makes pieces from
        // different depths of the tree comparable.
        var pieces = new Dictionary<string, RectF> { ["top"] = RectIn(top, root), ["submit"] = RectIn(rating.Find("ButtonGreen")!, root) };
        foreach (var row in ViewRating.RowNames)
        {
            pieces[row] = RectIn(rating.Find(row)!, root);
            pieces[row + " caption"] = RectIn(rating.Find(row + "_caption")!, root);
        }

        // Faults are gathered over all the checks instead of asserted one by one, so a failing
        // screen size reports everything wrong with it at once.
        var faults = Faults(pieces, RectIn(inner, root), "panel");
        faults.AddRange(Faults(new Dictionary<string, RectF> { ["close"] = RectIn(top.Find("close")!, root), ["title"] = RectIn(top.Find("Title")!, root) },
            RectIn(top, root), "top"));
        // The stars are checked against their own row, as the first check covers only the row as a
        // whole. The key names the row and the star for the failure message.
        foreach (var row in ViewRating.RowNames)
        {
            var stars = rating.Find(row)!.Children.Select((star, k) => (star, k)).ToDictionary(s => $"{row} star {s.k}", s => RectIn(s.star, root));
            faults.AddRange(Faults(stars, RectIn(rating.Find(row)!, root), row));
        }
        // The pieces are checked against the panel, so the panel itself still has to be checked
        // against the screen.
        if (!Inside(RectIn(inner, root), root.Rect)) faults.Add("the panel leaves the screen");

        Assert.True(faults.Count == 0, $"on {width} x {height}:\n" + string.Join("\n", faults));
    }
}
