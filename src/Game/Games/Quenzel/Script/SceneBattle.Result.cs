using System.Numerics;
using Kalmoro;
using Quenzel.Engine;

public partial class SceneBattle
{
    public const string ResultViewName = "result_view";
    public const float ResultGrowSeconds = 0.15f;

    /// <summary>
    /// Shows the won level's panel: the rating prompt the first time it may be asked, else an interstitial ad,
    /// and the way back to the lobby or on to the next level. Hiding only hides.
    /// </summary>
    public void showResultPanel(bool isDisplay)
    {
        var view = Node.Find(ResultViewName);
        var inner = view?.Find("inner");
        if (view is null || inner is null) return;
        if (!isDisplay)
        {
            view.SetActive(false);
            return;
        }
        view.SetActive(true);

        if (!RatingManager.Instance.TryAskReview())
            Drop(Kalmoro.AdManager.Instance.ShowAd(AdPlacement, AdType.Interstitial));

        if (resultView is null)
        {
            resultView = view;
            BindResultButtons(inner);
        }

        Tweens.Kill(inner);
        inner.LocalScale = Vector3.Zero;
        inner.TweenScale(1f, ResultGrowSeconds);
    }

    private void BindResultButtons(Node inner)
    {
        var back = inner.Find("btn_back");
        if (back is not null)
        {
            IUtils.bindClickEvent(back, () =>
            {
                PlaySound(SoundRes.click_btn);
                Scenes.Load(LobbyScenePath);
            });
        }
        var next = inner.Find("btn_next");
        if (next is not null) IUtils.bindClickEvent(next, OnNextClick);
    }

    /// <summary>
    /// The next level, or the last one again; without energy the energy offer opens and the panel stays, as it
    /// does for a next level that cannot start.
    /// </summary>
    private void OnNextClick()
    {
        PlaySound(SoundRes.click_btn);
        var count = getPuzzleDatas()?.Count ?? 0;
        var next = Math.Min(count - 1, GameRound.currLevelIndex + 1);
        if (!LevelCatalogue.CanStart(next)) return;
        if (PlayerData.Instance?.checkPower(1) != true) return;
        GameRound.currLevelIndex = next;
        GameReload();
    }
}
