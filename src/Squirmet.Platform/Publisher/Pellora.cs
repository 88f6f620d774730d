namespace Squirmet.Platform.Publisher;

/// <summary>
/// The publisher's services facade: cohorts, ads, analytics and the consent screen.
/// Implemented locally; the game only calls it.
/// </summary>
public static class Pellora
{
    /// <summary>The player's test cohort, or null when none is assigned.</summary>
    public static string? GetPlayerCohort() => null; // TODO
}
