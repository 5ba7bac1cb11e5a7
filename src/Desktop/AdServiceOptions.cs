/*
 * Adds three options to the desktop command line and carries out their requests through events of
 * the host. Attach parses the arguments itself and subscribes to DesktopHost.Created, so it must
 * run before the host is created, and its result must stay undisposed until then. For each host
 * created, the consent answer is set when the engine starts, while a PendingRequests polls on
 * drawn frames until the library is ready.
 */
using System.CommandLine;
using Kalmoro;
using Quenzel.Desktop.Options;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Quenzel.Desktop;

/// <summary>
/// The ad and review stand-ins on the command line: <c>--ad-consent allow|refuse|error</c> chooses the consent
/// service's answer; for tests and tools, <c>--show-ad rewarded|interstitial</c> shows an ad as soon as one is
/// loaded and <c>--request-review</c> asks for the store review once the client library has started, each
/// through the client library as the game does.
/// </summary>
public static class AdServiceOptions
{
    /// <summary>
    /// The help text of --show-ad spells this name out itself, so change both together.
    /// </summary>
    public const string Placement = "default";

    public static Option<string?> ConsentOption() => new("--ad-consent")
    {
        Description = "The player's answer to the ad consent form: allow, refuse, or error (the consent service fails). "
                      + "Without it no form is required and ads are allowed.",
        HelpName = "allow|refuse|error",
        Validators = { result => Check(result, v => ConsentInformation.ParseOption(v)) },
    };

    public static Option<string?> ShowAdOption() => new("--show-ad")
    {
        Description = "Show an ad of this kind for the placement \"default\" as soon as one is loaded, as the game's callers do.",
        HelpName = "rewarded|interstitial",
        Validators = { result => Check(result, v => ParseAdType(v)) },
    };

    public static Option<bool> RequestReviewOption() => new("--request-review")
    {
        Description = "Ask for the store review once the client library has started, as the rating prompt does.",
    };

    /// <summary>
    /// Case matters: "Rewarded" throws, and Check turns that into an error on --show-ad.
    /// </summary>
    public static AdType ParseAdType(string value) => value switch
    {
        "rewarded" => AdType.Rewarded,
        "interstitial" => AdType.Interstitial,
        _ => throw new FormatException("expected rewarded or interstitial, not \"" + value + "\""),
    };

    public static IDisposable Attach(DesktopCommandLine commandLine, string[] args)
    {
        // Kept in locals because GetValue looks a value up by the same option object that was
        // added to the root.
        var consentOption = ConsentOption();
        var showAdOption = ShowAdOption();
        var reviewOption = RequestReviewOption();
        commandLine.Root.Options.Add(consentOption);
        commandLine.Root.Options.Add(showAdOption);
        commandLine.Root.Options.Add(reviewOption);
        // Parses only after the options are added, or their arguments would not be recognised.
        var parsed = commandLine.Parse(args);
        var consent = parsed.GetValue(consentOption);
        var showAd = parsed.GetValue(showAdOption);
        var review = parsed.GetValue(reviewOption);
        void OnCreated(DesktopHost host)
        {
            // Without the option, Script is left as it is.
            if (consent != null)
                host.EngineStarted += _ => ConsentInformation.Script = ConsentInformation.ParseOption(consent);
            // One PendingRequests serves both requests, with its own flags for each host. A null
            // ad type switches its ad branch off.
            if (showAd != null)
                host.FrameDrawn += new PendingRequests(ParseAdType(showAd), review).OnFrame;
            else if (review)
                host.FrameDrawn += new PendingRequests(null, review).OnFrame;
        }
        DesktopHost.Created += OnCreated;
        return new Detach(() => DesktopHost.Created -= OnCreated);
    }

    /// <summary>
    /// Runs the option's own parser only for its FormatException, so a bad value becomes a command
    /// line error. An option without a value adds no error here.
    /// </summary>
    private static void Check(System.CommandLine.Parsing.OptionResult result, Func<string, object> parse)
    {
        var value = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
        if (value == null)
            return;
        try
        {
            parse(value);
        }
        catch (FormatException e)
        {
            result.AddError(result.Option.Name + ": " + e.Message);
        }
    }

    // Waits frame by frame for the library (and for an ad), then asks once, inside the main thread's context so
    // that the library's awaits resume on the main thread.
    private sealed class PendingRequests(AdType? adType, bool review)
    {
        private bool adAsked;
        private bool reviewAsked;

        /// <summary>
        /// Posts on each frame, even once all is asked; the two flags then make Ask do nothing.
        /// </summary>
        public void OnFrame(EngineRuntime runtime, int frame) => runtime.MainContext.Post(_ => Ask(), null);

        private void Ask()
        {
            var sdk = KalmoroSdk.Instance;
            // Also returns when initialisation has failed, so in that case nothing is ever asked.
            if (!sdk.InitTask.IsCompletedSuccessfully)
                return;
            if (review && !reviewAsked)
            {
                // Set before the call, so frames drawn while the review is still pending don't ask
                // again.
                reviewAsked = true;
                // Runs only on success, so t.Result can't throw; a failed or cancelled request
                // logs nothing.
                sdk.ReviewApp().ContinueWith(t => EngineLog.Log("Review requested: " + t.Result),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, MainThread.Scheduler);
            }
            // Checked anew each frame until an ad of this kind is loaded.
            if (adType is { } type && !adAsked && sdk.HasAd(Placement, type))
            {
                adAsked = true;
                // Subscribed before ShowAd so that a reward raised while the ad is showing is
                // logged, and only once thanks to adAsked.
                sdk.AdReward += () => EngineLog.Log("Ad reward granted");
                sdk.ShowAd(Placement, type).ContinueWith(t => EngineLog.Log("Ad shown and closed: " + t.Result),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, MainThread.Scheduler);
            }
        }
    }
}
