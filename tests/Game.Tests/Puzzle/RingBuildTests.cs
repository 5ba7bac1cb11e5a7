using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>
/// The work of laying out the ring again, counted in what costs the engine more as the ring grows: a letter shown
/// again (a search of the live components) and a node moved among the battle's children (a shift of the list).
/// </summary>
public class RingBuildTests
{
    /// <summary>Counts how often the node it stands on is shown again.</summary>
    private sealed class ShownCount : Component
    {
        public int Shown { get; private set; }

        public override void OnEnable() => Shown++;
    }

    private static string Ring(int letters) =>
        "{" + string.Join(",", "abcdefghijklmnopqrstuvwx"[..letters].Select(c => $"\"{c}\": 1")) + "}";

    public static TheoryData<int> Sizes => [6, 12, LevelRules.MaxRingLetters];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_shuffle_gives_the_letters_new_places_without_showing_or_moving_a_node_again(int letters)
    {
        using var battle = new BattleHost(FixtureLevels.Grid(1, 1, Ring(letters)));
        var ring = battle.Battle.blockOperateList.ToList();
        Assert.Equal(letters, ring.Count);
        var counts = ring.Select(b => b.Node.AddComponent<ShownCount>()).ToList();
        var shownAtAdd = counts.Sum(c => c.Shown);
        var children = battle.MainView.Children.ToList();
        var before = battle.Ring;

        battle.Host.Click(battle.Battle.Node.Find("btn_refresh")!);
        battle.Host.RunSeconds(0.5);

        Assert.Equal(ring, battle.Battle.blockOperateList);
        Assert.NotEqual(before, battle.Ring);
        Assert.Equal(before.Order(), battle.Ring.Order());
        Assert.Equal(shownAtAdd, counts.Sum(c => c.Shown));
        Assert.Equal(children, battle.MainView.Children);
        Assert.All(ring, b => Assert.True(b.Node.SiblingIndex > SceneBattle.PathLineSibling));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_next_start_of_a_ring_as_long_shows_no_letter_again_and_keeps_them_together(int letters)
    {
        using var battle = new BattleHost(FixtureLevels.Grid(1, 1, Ring(letters)));
        var ring = battle.Battle.blockOperateList.ToList();
        var counts = ring.Select(b => b.Node.AddComponent<ShownCount>()).ToList();
        var shownAtAdd = counts.Sum(c => c.Shown);
        var places = ring.Select(b => b.Node.SiblingIndex).Order().ToList();

        battle.Battle.GameReload();
        battle.Host.Step();

        Assert.Equal(ring, battle.Battle.blockOperateList);
        Assert.Equal(shownAtAdd, counts.Sum(c => c.Shown));
        Assert.Equal(places, ring.Select(b => b.Node.SiblingIndex).Order());
        Assert.Equal(Enumerable.Range(places[0], letters), places);
    }
}
