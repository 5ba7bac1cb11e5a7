/*
 * Plays out a consent flow whose outcome comes from Script, with no real form on screen. Update
 * turns the script into two flags, form required and ads allowed, and ShowFormIfRequired, reached
 * through ConsentForm, then settles them. Until an Update has required a form, showing one only
 * answers null. Both change the flags before they queue the callback on a worker thread, so the
 * callback can read the new state.
 */
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The consent service's state: whether a consent form is required and whether ads may be requested. Its
/// callbacks arrive on a worker thread, never on the main one.
/// </summary>
public static class ConsentInformation
{
    private static int updates;
    private static int formsShown;
    /// <summary>
    /// Volatile, because worker-thread callbacks may read flags that another thread wrote.
    /// </summary>
    private static volatile bool formRequired;
    private static volatile bool canRequestAds;

    static ConsentInformation() => StaticReset.Register(() =>
    {
        Script = ConsentScript.NotRequired;
        Interlocked.Exchange(ref updates, 0);
        Interlocked.Exchange(ref formsShown, 0);
        formRequired = false;
        canRequestAds = false;
    });

    public static ConsentScript Script { get; set; } = ConsentScript.NotRequired;

    public static int Updates => Volatile.Read(ref updates);

    public static int FormsShown => Volatile.Read(ref formsShown);

    public static bool IsFormRequired => formRequired;

    /// <summary>Parses a "--ad-consent" value: allow, refuse or error.</summary>
    /// <exception cref="FormatException">Another value.</exception>
    public static ConsentScript ParseOption(string value) => value switch
    {
        "allow" => ConsentScript.FormAllows,
        "refuse" => ConsentScript.FormRefuses,
        "error" => ConsentScript.UpdateError,
        _ => throw new FormatException("expected allow, refuse or error, not \"" + value + "\""),
    };

    /// <summary>Asks for the current consent state; the callback gets null on success.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onUpdated);
        Interlocked.Increment(ref updates);
        // Read once, so both flags below follow from the same answer even if Script changes
        // meanwhile.
        var script = Script;
        FormError? error = null;
        if (script == ConsentScript.UpdateError)
        {
            // A failed update leaves both flags as they were, so permission from an earlier update
            // still stands.
            error = new FormError(2, "The consent information could not be updated.");
        }
        else
        {
            // FormRefuses, for example, gives form required and no ads until the form is answered;
            // FormError starts out the same way.
            formRequired = script != ConsentScript.NotRequired;
            canRequestAds = script == ConsentScript.NotRequired;
        }
        AdNetwork.Record("consent-update", error?.Message ?? (formRequired ? "form required" : "no form required"));
        Answer(onUpdated, error);
    }

    public static bool CanRequestAds() => canRequestAds;

    internal static void ShowFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        FormError? error = null;
        if (formRequired)
        {
            Interlocked.Increment(ref formsShown);
            switch (Script)
            {
                case ConsentScript.FormError:
                    // The form stays required, so the next call tries, and counts, again.
                    error = new FormError(3, "The consent form could not be shown.");
                    break;
                default:
                    // Script is read afresh here, so a change since Update decides the answer:
                    // FormAllows permits ads, the other values reaching this branch do not.
                    // Clearing formRequired makes further calls skip the form until another Update
                    // requires it.
                    canRequestAds = Script == ConsentScript.FormAllows;
                    formRequired = false;
                    break;
            }
            AdNetwork.Record("consent-form", error?.Message ?? (canRequestAds ? "allowed" : "refused"));
        }
        Answer(onDismissed, error);
    }

    /// <summary>
    /// WorkerDelivery logs an exception from the callback and drops a callback still queued when
    /// the state is reset.
    /// </summary>
    private static void Answer(Action<FormError?> callback, FormError? error) => WorkerDelivery.Run(() => callback(error));
}
