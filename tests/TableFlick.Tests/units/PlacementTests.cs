/*
 * Starts matches with chosen store settings and checks where the discs end up and what they wear.
 * The opening glide is stepped frame by frame, since position and collider change on different
 * frames. Later moves are started as tasks on the game manager, and the discs are read back from
 * the static team arrays.
 */
using System.Numerics;
using static TableFlick.Tests.GameHost;

namespace TableFlick.Tests;

public class PlacementTests
{
    [Fact]
    public void OpeningMovesLandExactlyOnTheFormationsMirroredForTheCpu()
    {
        var (host, _) = GameHost.Match(s => { s.SetInt("PlayerFormation", 3); s.SetInt("OpponentFormation", 7); });
        using var _ = host;
        // One frame short of arrival: the disc must still be off its slot with its collider off,
        // which proves it glides there instead of being placed at once.
        host.Step(59);
        var target0 = FormationManager.getPositionInFormation(3, 0);
        Assert.NotEqual(new Vector3(target0.X, target0.Y, -0.5f), PlayerAI.playerTeam[0].Position);
        Assert.False(PlayerAI.playerTeam[0].GetComponent<Collider>()!.ColliderOn);
        host.Step(1);
        for (int i = 0; i < 5; i++)
        {
            var p = FormationManager.getPositionInFormation(3, i);
            Assert.Equal(new Vector3(p.X, p.Y, FormationManager.fixedZ), PlayerAI.playerTeam[i].Position);
            var q = FormationManager.getPositionInFormation(7, i);
            // Only x changes sign, so a slot at (-10, 2) puts the CPU's disc at (10, 2).
            Assert.Equal(new Vector3(-q.X, q.Y, FormationManager.fixedZ), OpponentAI.myTeam[i].Position);
            Assert.Equal("PlayerUnit-" + (i + 1), PlayerAI.playerTeam[i].Name);
            Assert.Equal(i + 1, PlayerAI.playerTeam[i].GetComponent<playerController>()!.unitIndex);
            Assert.Equal("Opponent-Player-" + (i + 1), OpponentAI.myTeam[i].Name);
        }
        // The move ends (colliders back on) the frame after the summed frame times reach 1.
        Assert.True(host.StepUntil(() => PlayerAI.playerTeam[0].GetComponent<Collider>()!.ColliderOn, 3));
        Assert.All(PlayerAI.playerTeam, u => Assert.True(u.GetComponent<Collider>()!.ColliderOn));
    }

    [Fact]
    public void UnitsWearTheirTeamsFlags()
    {
        var (host, _) = GameHost.Match(s => { s.SetInt("PlayerFlag", 7); s.SetInt("OpponentFlag", 12); });
        using var _ = host;
        host.Step(1);
        Assert.Same(TeamsManager.AvailableTeams[7], PlayerAI.playerTeam[0].GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(TeamsManager.AvailableTeams[12], OpponentAI.myTeam[4].GetComponent<Renderer>()!.Material.MainTexture);
    }

    [Fact]
    public void GoToPositionMovesOnlyTheFirstUnitAndKeepsItsHeight()
    {
        var (host, gm) = GameHost.Match();
        using var _ = host;
        // Runs past the opening glide, which would otherwise still be moving the same discs.
        host.Step(70);
        var team = PlayerAI.playerTeam;
        var second = team[1].Position;
        var ai = gm.playerAIController.GetComponent<PlayerAI>()!;
        // The 2 acts as a rate, not seconds: 30 frames, about half a second, complete the move.
        // The target's z of -9 must be ignored.
        gm.StartTask(ai.goToPosition(team, new Vector3(2, 3, -9), 2f));
        host.Step(30);
        Assert.Equal(new Vector3(2, 3, -0.5f), team[0].Position);
        Assert.Equal(second, team[1].Position);
    }
}
