namespace Quenzel.Platform;

/// <summary>What the consent service answers on this machine: chosen by a test or by "--ad-consent".</summary>
public enum ConsentScript
{
    /// <summary>No form is required and ads may be requested (a desktop's default).</summary>
    NotRequired,

    /// <summary>A form is required and the player allows ads.</summary>
    FormAllows,

    /// <summary>A form is required and the player refuses ads.</summary>
    FormRefuses,

    /// <summary>The consent information cannot be updated.</summary>
    UpdateError,

    /// <summary>The form is required but cannot be shown.</summary>
    FormError,
}
