using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The desktop network's full-window card for a shown ad: "Advertisement", a picture with the ad's kind, and a
/// countdown with its progress bar. An interstitial can be closed after <see cref="InterstitialCloseSeconds"/>; a
/// rewarded ad grants its reward when its <see cref="RewardSeconds"/> have run and can be closed at any time,
/// earlier without the reward.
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
    private Node progress = null!;
    private FullScreenAd? ad;
    private bool rewardGranted;

    /// <summary>Seconds since the ad opened.</summary>
    public float Elapsed { get; private set; }

    public bool IsShowing => card.IsShowing && ad != null;

    internal bool IsUsable => card.IsUsable;

    /// <summary>The close button (tests press it).</summary>
    public Button CloseButton => close;

    public string CountdownText => countdownLabel.Text;

    /// <summary>The share of the countdown that has run, as the progress bar shows it (0 to 1).</summary>
    public float Progress => progress.AnchorMax.X;

    internal static AdScreen Build()
    {
        var card = new ServiceCard(NodeName, new Vector2(600, 900), Color.FromBytes(0x10, 0x10, 0x18), Color.FromBytes(0xF7, 0xF7, 0xFA));
        var screen = card.Root.AddComponent<AdScreen>();
        screen.card = card;
        card.AddLabel("Title", "Advertisement", 56, new Vector2(520, 80), new Vector2(0, 330), ServiceCard.Ink);

        // The ad's own picture: the game's night blue with its three tile colours.
        var creative = card.AddImage("Creative", new Vector2(500, 380), new Vector2(0, 70), Color.FromBytes(0x1B, 0x2A, 0x4A), ShapeKind.RoundedRectangle);
        creative.CornerRadius = 28;
        Color[] tiles = [Color.FromBytes(0xD6, 0x3B, 0x3B), Color.FromBytes(0xF2, 0xC1, 0x2E), Color.FromBytes(0x2E, 0x86, 0xD6)];
        for (var i = 0; i < tiles.Length; i++)
            card.AddImage("Tile" + i, new Vector2(70, 70), new Vector2(-110 + 110 * i, 180), tiles[i], ShapeKind.Circle);
        screen.kindLabel = card.AddLabel("Kind", "", 40, new Vector2(440, 60), new Vector2(0, 80), Color.FromBytes(0xC8, 0xD4, 0xF0));
        screen.countdownLabel = card.AddLabel("Countdown", "", 64, new Vector2(440, 90), new Vector2(0, -30), Color.White);

        // How much of the countdown has run.
        var track = card.AddImage("Progress", new Vector2(440, 18), new Vector2(0, -190), Color.FromBytes(0xE1, 0xE3, 0xEA), ShapeKind.RoundedRectangle);
        var fill = card.AddImage("Fill", Vector2.Zero, Vector2.Zero, ServiceCard.Accent, ShapeKind.RoundedRectangle, track.Node);
        fill.CornerRadius = track.CornerRadius;
        screen.progress = fill.Node;
        screen.progress.AnchorMin = Vector2.Zero;
        screen.progress.AnchorMax = new Vector2(0, 1);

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
        progress.AnchorMax = new Vector2(Math.Clamp(Elapsed / limit, 0f, 1f), 1f);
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
