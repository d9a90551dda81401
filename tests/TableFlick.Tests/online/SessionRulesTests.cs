using System.Globalization;

namespace TableFlick.Tests;

/// <summary>
/// The rules that end an online match early, as the host, the guest and the match server all count
/// them: a script of what happened, and the step at which the rules call a forfeit.
/// </summary>
public class SessionRulesTests
{
    /// <summary>
    /// A script is a list of steps: "S0" side 0 let its shot clock run out, "X1" side 1 shot,
    /// "A0:30" side 0 was away 30 seconds. The step whose answer is a forfeit, or −1 when none is.
    /// </summary>
    [Theory]
    [InlineData("S0 S0", -1, "2 0", "90 90")]
    [InlineData("S0 S0 S0", 2, "3 0", "90 90")]
    [InlineData("S0 S1 S0 S1 S0", 4, "3 2", "90 90")]             // each side's run is its own
    [InlineData("S1 S1 X1 S1 S1", -1, "0 2", "90 90")]            // a shot ends the run
    [InlineData("S1 S1 X0 S1", 3, "0 3", "90 90")]                // the other side's shot does not
    [InlineData("A1:89.5", -1, "0 0", "90 0.5")]
    [InlineData("A1:90", 0, "0 0", "90 0")]
    [InlineData("A0:45 A0:30 A0:15", 2, "0 0", "0 90")]           // the budget is for the match in all
    [InlineData("A0:100 A0:1", 0, "0 0", "0 90")]                 // spent once, and it stays spent
    [InlineData("A1:NaN A1:-5 A1:10", -1, "0 0", "90 80")]        // a bad count of seconds takes nothing
    [InlineData("S2 X-1 A2:100", -1, "0 0", "90 90")]            // no such side: nothing moves
    public void A_script_of_stalls_shots_and_absences_calls_the_forfeit_at_the_step_the_rules_say(string script, int forfeitAt, string stalls, string budgets)
    {
        var rules = new SessionRules();
        var answers = new List<bool>();
        foreach (var step in script.Split(' '))
        {
            int colon = step.IndexOf(':');
            int side = int.Parse(colon < 0 ? step[1..] : step[1..colon], CultureInfo.InvariantCulture);
            answers.Add(step[0] switch
            {
                'S' => rules.Stalled(side),
                'X' => Shoot(rules, side),
                'A' => rules.Away(side, float.Parse(step[(colon + 1)..], CultureInfo.InvariantCulture)),
                _ => throw new ArgumentException(step),
            });
        }
        Assert.Equal(forfeitAt, answers.IndexOf(true));
        Assert.Equal(stalls, $"{rules.Stalls[0]} {rules.Stalls[1]}");
        Assert.Equal(budgets, string.Create(CultureInfo.InvariantCulture, $"{rules.Budget[0]:0.##} {rules.Budget[1]:0.##}"));
    }

    private static bool Shoot(SessionRules rules, int side)
    {
        rules.Shot(side);
        return false;
    }

    [Theory]
    [InlineData(60f, 70f, 60f, 70f)]
    [InlineData(95f, 200f, 80f, 90f)]                // a budget never comes back
    [InlineData(float.NaN, float.PositiveInfinity, 80f, 90f)]
    [InlineData(-3f, 0f, 0f, 0f)]
    public void The_deciding_tables_budgets_are_taken_only_downwards_and_only_as_numbers(float first, float second, float wantFirst, float wantSecond)
    {
        var rules = new SessionRules();
        rules.Away(0, 10f);
        rules.Take(new TableState { FirstBudget = first, SecondBudget = second });
        Assert.Equal((wantFirst, wantSecond), (rules.Budget[0], rules.Budget[1]));
    }

    [Fact]
    public void The_counts_go_into_the_state_the_deciding_table_sends_and_a_follower_reads_them_back()
    {
        var host = new SessionRules();
        host.Stalled(1);
        host.Stalled(1);
        host.Away(1, 12.5f);
        var state = new TableState();
        host.Stamp(state);
        Assert.Equal((0, 2, 90f, 77.5f), (state.FirstStalls, state.SecondStalls, state.FirstBudget, state.SecondBudget));

        var guest = new SessionRules();
        guest.Take(state);
        Assert.Equal(host.Budget, guest.Budget);
    }
}
