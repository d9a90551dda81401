using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Profile;

namespace TableFlick.Builders;

/// <summary>
/// The profile and the two data tables, added to a scene. The first scene shown carries them so the
/// profile is loaded (or reset on a first run) and the flags and diagrams reach the tables.
/// </summary>
public static class DataHolders
{
    public static void Add(Scene scene)
    {
        var holder = scene.Create("DataHolders", "Untagged");
        holder.AddComponent(new PlayerProfileManager());
        holder.AddComponent(new TeamsManager { availableTeams = GameArt.Flags });
        holder.AddComponent(new FormationManager { availableFormations = GameArt.FormationDiagrams });
    }
}
