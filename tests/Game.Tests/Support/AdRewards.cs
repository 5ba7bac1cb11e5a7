using System.Reflection;
using Kalmoro;

namespace Quenzel.Game.Tests.Support;

/// <summary>The handlers on the client library's <see cref="KalmoroSdk.AdReward"/>, and a reward delivered to them.</summary>
internal static class AdRewards
{
    private static readonly FieldInfo Field = typeof(KalmoroSdk).GetField(nameof(KalmoroSdk.AdReward), BindingFlags.Instance | BindingFlags.NonPublic)
                                              ?? throw new InvalidOperationException("KalmoroSdk.AdReward has no backing field.");

    private static Action? Current => (Action?)Field.GetValue(KalmoroSdk.Instance);

    public static int HandlerCount => Current?.GetInvocationList().Length ?? 0;

    public static void Raise() => Current?.Invoke();
}
