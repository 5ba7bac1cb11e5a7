using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The desktop network's full-window card for a shown ad: "Advertisement", the ad's kind and a countdown. An
/// interstitial can be closed after <see cref="InterstitialCloseSeconds"/>; a rewarded ad grants its reward when
/// its <see cref="RewardSeconds"/> have run and can be closed at any time, earlier without the reward.
/// </summary>
public sealed class AdScreen : Component
{
    public const string NodeName = "AdScreen";
    public const float InterstitialCloseSeconds = 3f;
    public const float RewardSeconds = 5f;

    private ServiceCard card = null!;
    private Label kindLabel = null!;
    private Label countdownLabel = null!;
    private Button close = null!;
    private Label closeLabel = null!;
    private FullScreenAd? ad;
    private bool rewardGranted;

    /// <summary>Seconds since the ad opened.</summary>
    public float Elapsed { get; private set; }

    public bool IsShowing => card.IsShowing && ad != null;

    internal bool IsUsable => card.IsUsable;

    /// <summary>The close button (tests press it).</summary>
    public Button CloseButton => close;

    public string CountdownText => countdownLabel.Text;

    internal static AdScreen Build()
    {
        var card = new ServiceCard(NodeName, new Vector2(600, 900), Color.FromBytes(0x10, 0x10, 0x18), Color.FromBytes(0xF7, 0xF7, 0xFA));
        var screen = card.Root.AddComponent<AdScreen>();
        screen.card = card;
        card.AddLabel("Title", "Advertisement", 56, new Vector2(520, 80), new Vector2(0, 330), ServiceCard.Ink);
        screen.kindLabel = card.AddLabel("Kind", "", 40, new Vector2(520, 60), new Vector2(0, 150), ServiceCard.Accent);
        screen.countdownLabel = card.AddLabel("Countdown", "", 72, new Vector2(520, 100), new Vector2(0, 0), ServiceCard.Ink);
        screen.close = card.AddButton("Close", "Close", new Vector2(360, 100), new Vector2(0, -300), ServiceCard.Ink, screen.OnClose);
        screen.closeLabel = screen.close.Node.GetComponentInChildren<Label>(includeInactive: true)!;
        return screen;
    }

    internal void Play(FullScreenAd shown)
    {
        ad = shown;
        Elapsed = 0;
        rewardGranted = false;
        kindLabel.Text = shown.Kind == AdKind.Rewarded ? "Rewarded ad" : "Interstitial ad";
        card.Show();
        Refresh();
    }

    public override void Update()
    {
        if (ad == null)
            return;
        Elapsed += Time.UnscaledDeltaTime;
        if (ad.Kind == AdKind.Rewarded && !rewardGranted && Elapsed >= RewardSeconds)
        {
            rewardGranted = true;
            ad.GrantReward();
        }
        Refresh();
    }

    private bool CanClose => ad != null && (ad.Kind == AdKind.Rewarded || Elapsed >= InterstitialCloseSeconds);

    private void Refresh()
    {
        if (ad == null)
            return;
        var limit = ad.Kind == AdKind.Rewarded ? RewardSeconds : InterstitialCloseSeconds;
        var left = (int)Math.Ceiling(limit - Elapsed);
        if (ad.Kind == AdKind.Rewarded)
        {
            countdownLabel.Text = rewardGranted ? "Reward granted" : "Reward in " + left.ToString(CultureInfo.InvariantCulture);
            closeLabel.Text = rewardGranted ? "Close" : "Close without reward";
        }
        else
        {
            countdownLabel.Text = CanClose ? "" : "Close in " + left.ToString(CultureInfo.InvariantCulture);
            closeLabel.Text = "Close";
        }
        close.Node.SetActive(CanClose);
    }

    private void OnClose()
    {
        if (!CanClose)
            return;
        var closed = ad!;
        ad = null;
        card.Hide();
        closed.Closed();
    }
}
