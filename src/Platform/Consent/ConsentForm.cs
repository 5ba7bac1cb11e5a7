namespace Quenzel.Platform;

/// <summary>The consent form, shown only when the consent service requires it.</summary>
public static class ConsentForm
{
    /// <summary>Shows the form when required; the callback gets null once it is dismissed or was not needed.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) =>
        ConsentInformation.ShowFormIfRequired(onDismissed);
}
