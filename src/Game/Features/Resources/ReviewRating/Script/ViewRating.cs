/*
 * Collects a star rating in three rows and routes it by its total. Each showing goes through
 * refreshUI, which builds the rows once and clears the choices. A star click stores its position
 * in its RateItem and calls updateListUI, which repaints all rows and recounts scoreSum. Submit
 * hides the prompt, logs that sum and then either shows a toast or awaits the store review through
 * RatingManager.
 */
using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// The rating prompt: three rows of stars ("GamePlay", "Graphic", "Sound"). Its submit logs the number of lit stars
/// as "RateGame"; from <see cref="StoreReviewScore"/> on it starts the store review and logs "InAppReview",
/// below it shows the toast "Good!".
/// </summary>
public class ViewRating : ViewBase
{
    public static string path = "ReviewRating/Prefab/ViewRating";

    public const string RatingPath = "main/Rating";
    public const string SubmitName = "ButtonGreen";
    /// <summary>
    /// Compared with the sum over the three rows, not with an average: 13 gives the toast, 14
    /// starts the store review.
    /// </summary>
    public const int StoreReviewScore = 14;
    public const string LitColor = "#D22764";
    public const string UnlitColor = "#8c8c8c";
    public const string LowScoreText = "Good!";

    public static readonly string[] RowNames = ["GamePlay", "Graphic", "Sound"];

    /// <summary>
    /// Derived from the rows' indexes and rewritten by each updateListUI; a value set from
    /// elsewhere lasts only until then.
    /// </summary>
    [NotSaved] public int scoreSum;
    [NotSaved] public List<RateItem>? rateItemList;

    protected override void Render() => refreshUI();

    public override void show()
    {
        base.show();
        refreshUI();
    }

    /// <summary>Builds the rows once, clears every row's choice and draws.</summary>
    public void refreshUI()
    {
        // A missing panel and a missing rating node end in the same exception, as the null passes
        // through.
        var rating = innerRect?.Find(RatingPath)
                     ?? throw new InvalidOperationException("ViewRating: the panel has no \"" + RatingPath + "\".");
        if (rateItemList is null)
        {
            rateItemList = [];
            foreach (var name in RowNames)
            {
                var row = new RateItem(rating.Find(name)
                                       ?? throw new InvalidOperationException("ViewRating: no row \"" + name + "\"."));
                rateItemList.Add(row);
                for (var k = 0; k < row.node.ChildCount; k++)
                {
                    var star = row.node.GetChild(k);
                    // The handler needs its own copy: the loop shares one k among its lambdas, so
                    // by click time they would all read ChildCount.
                    var position = k;
                    IUtils.bindClickEvent(star, () => OnStarClick(row, star, position));
                }
            }
            var submit = rating.Find(SubmitName);
            // The button is optional, unlike the rows, whose absence throws.
            if (submit is not null) IUtils.bindClickEvent(submit, () => AsyncRoutine.Run(Submit(), "ViewRating: the submit"));
        }

        // With -1 no star satisfies the test in updateListUI, so a reopened prompt starts unlit
        // with a sum of 0.
        foreach (var row in rateItemList) row.index = -1;
        updateListUI();
    }

    /// <summary>Lights stars 0 to the chosen one in each row and counts the lit stars.</summary>
    public void updateListUI()
    {
        scoreSum = 0;
        if (rateItemList is null) return;
        var lit = IUtils.formatHEXColor(LitColor);
        var unlit = IUtils.formatHEXColor(UnlitColor);
        foreach (var row in rateItemList)
        {
            for (var k = 0; k < row.node.ChildCount; k++)
            {
                // Position 2 lights stars 0, 1 and 2 and adds 3 to the sum; a star counts even if
                // it has no image.
                var on = k <= row.index;
                if (on) scoreSum++;
                var image = row.node.GetChild(k).GetComponent<Image>();
                if (image is not null) image.Color = on ? lit : unlit;
            }
        }
    }

    private void OnStarClick(RateItem row, Node star, int k)
    {
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "xxxxx click: {0} {1}", star.Name, k));
        // Clicking the chosen star again changes nothing, so a rated row keeps at least one star
        // until refreshUI.
        row.index = k;
        updateListUI();
    }

    private async Task Submit()
    {
        Singleton<AudioManager>.Instance?.PlaySound(SoundRes.click_btn);
        Node.SetActive(false);
        var score = scoreSum;
        // Started without awaiting, so the toast or store review does not wait for the event.
        Kalmoro.TaskExtensions.Begin(KalmoroSdk.Instance.LogEvent("RateGame", [new EventParameter("Score", score)]));
        if (score < StoreReviewScore)
        {
            Singleton<PopUpManager>.Instance?.Open<MessageBox>(MessageBox.path)?.show(LowScoreText);
            return;
        }
        // Awaited because the event below reports the result; if the review throws, that event is
        // not logged.
        var success = await RatingManager.Instance.ShowInAppReview();
        Kalmoro.TaskExtensions.Begin(KalmoroSdk.Instance.LogEvent("InAppReview",
            [new EventParameter("IsSuccess", success ? "True" : "False")]));
    }
}
