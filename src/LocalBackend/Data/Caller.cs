namespace Quenzel.LocalBackend.Data;

/// <summary>Who sent a request: the device account of its bearer token and, when it has one, its app account.</summary>
internal sealed record Caller(int AccountId, AppAccountRow? AppAccount)
{
    public AppAccountRow RequireAppAccount() => AppAccount ?? throw BackendError.AppAccountNotExists();
}
