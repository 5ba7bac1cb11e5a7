namespace Kalmoro;

/// <summary>A failure the backend or an account operation reports with its own message, such as "NO_ERROR".</summary>
public class KalmoroException(string message) : Exception(message)
{
    public const string NoError = "NO_ERROR";
    public const string AppAccountNotExists = "APP_ACCOUNT_NOT_EXISTS";
    public const string AppAccountNotLoggedIn = "APP_ACCOUNT_NOT_LOGGED_IN";
}
