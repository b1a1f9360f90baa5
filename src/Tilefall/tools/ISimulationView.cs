namespace Tilefall;

/// <summary>
/// How a simulate run is shown. The game library plays the games and gathers the figures; the program that runs
/// it draws them (progress bar, tables), so the library carries no terminal drawing of its own.
/// </summary>
public interface ISimulationView
{
    /// <summary>Plays the run (<see cref="SimulationReport.Play"/>) while showing its progress, then draws its table.</summary>
    void Levels(SimulationReport report);

    /// <summary>A campaign's figures, once it is over.</summary>
    void Campaign(CampaignFigures figures, bool markdown);

    /// <summary>The star suggestions of every level played, after the line each level printed as it ended.</summary>
    void Stars(IReadOnlyList<LevelStars> levels, SimulateSettings options, double wallSeconds);
}
