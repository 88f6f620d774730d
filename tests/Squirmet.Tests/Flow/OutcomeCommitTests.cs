/*
 * Plays progress-changing outcomes through simulated input and checks how the memory store was
 * written. The Outcomes table pairs a name with a Prepare that builds a game and stops just before
 * the outcome, an Act that triggers it, and the keys that must change. The theory receives a name,
 * runs Prepare, takes a snapshot and the commit count, runs Act, and compares. Whatever belongs to
 * the setup must therefore stay in Prepare, because a commit made during Act counts against the
 * single one allowed.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// Every outcome that changes progress reaches the store as one commit: the recording memory store
/// shows which keys each commit held, so a game closed or killed at any moment keeps all of an
/// outcome or none of it. Each outcome is played as a player plays it, with the pointer on the real
/// buttons; the store is read before and after, and every key that changed must lie in the one commit.
/// </summary>
public sealed class OutcomeCommitTests
{
    private static LevelData[] Hooks(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    private static void Win(TestGame game) => game.Play(Direction.Top, Direction.Right);

    private static UIController Hud(TestGame game) => game.Engine.uiController;

    private static void TapHeader(TestGame game, string name) =>
        game.Tap(Hud(game).headerButtons.Single(b => b.sceneObject.name == name).sceneObject);

    /// <summary>
    /// Each letter is one swipe and any letter other than U, R or L goes down, so "UR" is up, then
    /// right. Waiting for rest after each swipe makes the next one start from a standing snake and
    /// lets the last move take effect before the method returns.
    /// </summary>
    private static void Ride(TestGame game, string moves)
    {
        foreach (char m in moves)
        {
            game.Swipe(m switch { 'U' => Direction.Top, 'R' => Direction.Right, 'L' => Direction.Left, _ => Direction.Bottom });
            Assert.True(game.RunUntilResting());
        }
    }

    private static void OpenShop(TestGame game)
    {
        game.Tap(Shop.ShopBtnName);
        // The small margin over the slide time lets the panel come to rest, so later taps meet the
        // buttons where they stay.
        game.Wait(Shop.SlideInTime + 0.05f);
    }

    /// <summary>One outcome: the game brought to the moment before it, the player's action, and the keys it must change.</summary>
    private sealed record Outcome(Func<TestGame> Prepare, Action<TestGame> Act, string[] Changes);

    /// <summary>
    /// Keyed by the name the theory receives. The listed keys are a minimum: an outcome may change
    /// more, and those must lie in the same commit too. In the zone entries the same ride is cut at
    /// different points: "UR" then "U" wins one level, while "URUULUUR" then "U" wins the whole
    /// zone.
    /// </summary>
    private static readonly Dictionary<string, Outcome> Outcomes = new()
    {
        ["a won level"] = new(
            () => Played(new TestGame(Hooks(2)), g =>
            {
                g.Play(Direction.Top);
                g.Wait(1.5f); // long enough to add to the play time
            }),
            g => g.Play(Direction.Right),
            ["LevelIndex", "MaxLevelIndex", "Coins", "PlayTime"]),
        ["a won zone level"] = new(
            () => Played(new TestGame([TestLevels.FreeRideZone(), TestLevels.FreeRideZone()], build: 16), g => Ride(g, "UR")),
            g => Ride(g, "U"),
            ["ZoneLevelIndex", "LevelIndex", "ZoneLevelLog"]),
        ["a won zone"] = new(
            () => Played(new TestGame([TestLevels.FreeRideZone(), TestLevels.FreeRideZone()], build: 16), g => Ride(g, "URUULUUR")),
            g => Ride(g, "U"),
            ["ZoneIndex", "ZoneLevelIndex", "LevelIndex", "MaxLevelIndex", "PlayTime"]),
        ["a roulette's win"] = new(
            () => Played(new TestGame(Hooks(2), prepareStore: s => s.SetInt("Coins", 200)), OpenShop),
            g =>
            {
                g.Tap(ShopDepartment.SpendCoinBtnName);
                // The wait grows with the number of steps and adds a tenth of a second, because
                // the store is read as soon as Act returns and the win must be in it by then.
                g.Wait(ShopDepartment.RouletteSteps * 0.175f + 0.1f);
            },
            ["Coins", "SkinIndex", "SkinStoreReceipt"]),
        ["an item bought with gems"] = new(
            () => Played(new TestGame(Hooks(2), build: 15, prepareStore: s => s.SetInt("Gems", 10)), OpenShop),
            g => g.Tap(g.Engine.shop!.departments[0].thumbs[3].sceneObject),
            ["Gems", "SkinIndex", "SkinStoreReceipt"]),
        ["the shop's video"] = new(
            () => Played(new TestGame(Hooks(2), publisher: PublisherOptions.Default), OpenShop),
            g =>
            {
                g.Tap(ShopDepartment.EarnCoinBtnName);
                // The tap and the whole video belong to Act, so the reward has to arrive as the
                // only commit between the two snapshots.
                g.WatchVideo();
            },
            ["Coins"]),
        ["the multiplier's video"] = new(
            () => Played(new TestGame(Hooks(2), publisher: PublisherOptions.Default), Win),
            g =>
            {
                // The win itself was played in Prepare, so its coins are already in the first
                // snapshot and only the multiplier's reward counts here.
                g.Tap(Hud(g).levelCompleteEarnMoreBtn!);
                g.WatchVideo();
            },
            ["Coins"]),
        ["a skip"] = new(
            () => Played(new TestGame(Hooks(3), publisher: PublisherOptions.Default), g =>
            {
                g.Play(Direction.Top);
                // The skip is reached through start over, so this tap is setup and anything it
                // commits falls before the count is taken.
                TapHeader(g, UIController.StartOverBtnName);
            }),
            g =>
            {
                g.Tap(Hud(g).skipLevelBtn!);
                g.WatchVideo();
            },
            ["LevelIndex", "MaxLevelIndex"]),
        ["start over on the banner"] = new(
            () => Played(new TestGame(Hooks(3), levelIndex: 1), Win),
            g => TapHeader(g, UIController.StartOverBtnName),
            ["LevelIndex"]),
        ["a restart after a loss"] = new(
            () => Played(new TestGame([TestLevels.FreeRideSideRun(), TestLevels.FreeRideSideRun()], build: 16), g => g.Play(Direction.Top, Direction.Right)),
            g => g.Tap(Hud(g).restartBtn),
            ["Coins"]),
        ["continue in the gem build"] = new(
            () => Played(new TestGame(Hooks(3), build: 15), Win),
            g => g.Tap(Hud(g).continueBtn),
            ["LevelGemCount"]),
        ["a level picked from the list"] = new(
            () => Played(new TestGame(Hooks(3), levelIndex: 2), g =>
            {
                g.Tap(PanelsLayout.LevelsBtnName);
                g.Wait(Shop.SlideInTime + 0.05f);
            }),
            g => g.Tap(g.Engine.levelSelector!.thumbs[0].button!.sceneObject),
            ["LevelIndex"]),
    };

    /// <summary>
    /// Returns the same game after the moves so that a Prepare can be a single expression; the
    /// theory that receives the game disposes it.
    /// </summary>
    private static TestGame Played(TestGame game, Action<TestGame> moves)
    {
        moves(game);
        return game;
    }

    /// <summary>
    /// Hands over only the names; the delegates are looked up inside the test, so a new table entry
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> OutcomeNames => new(Outcomes.Keys);

    [Theory]
    [MemberData(nameof(OutcomeNames))]
    public void An_outcome_is_one_commit_holding_every_key_it_changes(string name)
    {
        var outcome = Outcomes[name];
        using var game = outcome.Prepare();
        var before = Snapshot(game);
        // Taken after Prepare, so commits from loading and setup are skipped further down.
        int commitsBefore = game.Store.Commits.Count;

        outcome.Act(game);

        var after = Snapshot(game);
        // The union of both key sets also catches keys that were added or removed: a missing key
        // reads as null, so one going from absent to 1 counts as changed. Equals compares the
        // boxed values, not their references.
        var changed = before.Keys.Union(after.Keys)
            .Where(k => !Equals(before.GetValueOrDefault(k), after.GetValueOrDefault(k)))
            .ToHashSet();
        // Superset takes the expected subset first: every listed key must be among the changed
        // ones. Without this an action that did nothing to a key would pass unnoticed.
        Assert.Superset(outcome.Changes.ToHashSet(), changed);
        var commits = game.Store.Commits.Skip(commitsBefore).ToList();
        // Fails on no commit as well as on two, so an outcome split over several writes is caught
        // here.
        var commit = Assert.Single(commits);
        // The commit may hold further keys that were written with the value they already had.
        Assert.Superset(changed, commit.ToHashSet());
    }

    /// <summary>
    /// Builds a new dictionary at once, so writes made by Act do not alter the entries of the
    /// earlier snapshot.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(TestGame game) =>
        game.Store.Keys.ToDictionary(k => k, k => game.Store.RawValue(k));
}
