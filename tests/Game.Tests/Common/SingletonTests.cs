/*
 * Checks how Singleton<T> finds, creates, keeps and gives up its one instance, and that the ad
 * service pays its reward at once. Each test opens a GameHost and reaches the service through
 * Instance, so whether the object exists already, was destroyed or was cleared decides what comes
 * back. Tests that destroy a node step the host before they look again. The static state outlives
 * a single test, so each host is disposed to give the next one a fresh start.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class SingletonTests
{
    [Fact]
    public void CreatedOnFirstUseOnObjectThatSurvivesSceneChanges()
    {
        using var game = new GameHost();
        var first = Singleton<PlayerData>.Instance;

        Assert.NotNull(first);
        Assert.Equal("(Singleton) PlayerData", first.Node.Name);
        Assert.True(first.Node.Scene!.IsPersistent);
        Assert.Same(first, Singleton<PlayerData>.Instance);

        // An object of the active scene would go with that scene; the persistent scene is what
        // keeps this reference valid.
        game.ChangeScene();
        Assert.True(first.Exists());
        Assert.Same(first, Singleton<PlayerData>.Instance);
    }

    [Fact]
    public void InstancePlacedInSceneIsFoundAndNothingIsCreated()
    {
        using var game = new GameHost();
        var placed = new Node("Services").AddComponent<AdManager>();

        Assert.Same(placed, Singleton<AdManager>.Instance);
        // Both scenes are searched because a created singleton goes to the persistent one, where a
        // look at the active scene alone would miss it.
        Assert.DoesNotContain(Scenes.ActiveScene.RootNodes.Concat(game.Host.Runtime.Scenes.Persistent.RootNodes),
            n => n.Name.StartsWith("(Singleton)", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoInstancesLogErrorAndReturnOneOfThem()
    {
        using var game = new GameHost();
        var a = new Node("A").AddComponent<AdManager>();
        var b = new Node("B").AddComponent<AdManager>();

        var found = Singleton<AdManager>.Instance;

        // Which of the two wins is left open, so code must not rely on the order of creation.
        Assert.True(found == a || found == b);
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Error &&
            l.Text == "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
        // The duplicate is only reported; neither component is removed.
        Assert.Equal(2, Scenes.FindAllOfType<AdManager>().Count);
    }

    [Fact]
    public void DestroyedInstanceStaysGoneAndOtherTypesKeepWorking()
    {
        using var game = new GameHost();
        var ads = Singleton<AdManager>.Instance!;
        EngineObject.Destroy(ads.Node);
        game.Host.Step();

        Assert.Null(Singleton<AdManager>.Instance);
        game.ChangeScene();
        // The refusal outlasts a scene change, since it belongs to the type and not to the scene.
        Assert.Null(Singleton<AdManager>.Instance);
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Warning &&
            l.Text == "[Singleton] Instance 'AdManager' already destroyed on application quit. Won't create again - returning null.");

        Assert.NotNull(Singleton<PlayerData>.Instance);
    }

    [Fact]
    public void InstanceFoundInSceneIsGoneAfterItsSceneUnloads()
    {
        using var game = new GameHost();
        new Node("Services").AddComponent<AdManager>();
        Assert.NotNull(Singleton<AdManager>.Instance);

        game.ChangeScene();

        // Losing the scene counts as destruction, so null comes back instead of a newly created
        // object.
        Assert.Null(Singleton<AdManager>.Instance);
    }

    [Fact]
    public void EachHostStartsWithFreshSingletons()
    {
        // The block ends the first host before the second starts; a using declaration would keep
        // both alive to the end of the test.
        using (var first = new GameHost())
        {
            Assert.NotNull(Singleton<AdManager>.Instance);
        }

        // The first host's quit destroyed the service; the reset lets the next process-like run create it again.
        using var second = new GameHost();
        Assert.NotNull(Singleton<AdManager>.Instance);
    }

    [Fact]
    public void ClearInstanceIsRefusedOutsideEditor()
    {
        using var game = new GameHost();
        var first = Singleton<ProbeService>.Instance;

        var e = Assert.Throws<InvalidOperationException>(ProbeService.Clear);
        // The plus sign is how reflection writes the full name of a nested type.
        const string message = "Clearing Singleton instance of Quenzel.Game.Tests.Common.SingletonTests+ProbeService is only allowed in editor.";
        Assert.Equal(message, e.Message);
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Error && l.Text == message);
        Assert.Same(first, Singleton<ProbeService>.Instance);

        // With the editor flag on, the same call is allowed. Clearing again after the destroy
        // lifts the refusal that a destroyed instance otherwise leaves, so Instance builds a new
        // object.
        AppInfo.IsEditor = true;
        ProbeService.Clear();
        EngineObject.Destroy(first!.Node);
        game.Host.Step();
        ProbeService.Clear();
        Assert.NotNull(Singleton<ProbeService>.Instance);
        Assert.NotSame(first, Singleton<ProbeService>.Instance);
    }

    [Fact]
    public void RewardedAdStubRewardsAtOnce()
    {
        using var game = new GameHost();
        var ads = Singleton<AdManager>.Instance!;
        var rewarded = false;

        // No host step follows, so the callback must run before this call returns.
        ads.showRewardedAds(() => rewarded = true);

        Assert.True(rewarded);
        Assert.True(ads.hasRewardedAds());
    }

    public sealed class ProbeService : Singleton<ProbeService>
    {
        public static void Clear() => ClearInstance();
    }
}
