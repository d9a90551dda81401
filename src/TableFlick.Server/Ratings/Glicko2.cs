using TableFlick.Profile;

namespace TableFlick.Server.Ratings;

/// <summary>A player's online rating on the Glicko scale (1500 for a newcomer), with how sure it is.</summary>
public readonly record struct Rating(double Value, double Deviation, double Volatility, int Matches)
{
    public static readonly Rating Newcomer = new(1500, 350, 0.06, 0);

    /// <summary>BRONZE … DIAMOND once placed, "PLACEMENT n/5" before: the profile panel's own words.</summary>
    public string Label => OnlineRank.Label(Value, Matches);
}

/// <summary>
/// Glicko-2, with one match as one rating period: every booked result moves both players at once,
/// so a rating is never waiting on the end of a season. A player's deviation shrinks as they play
/// and their volatility follows how surprising their results are.
/// </summary>
public static class Glicko2
{
    /// <summary>Converts between the Glicko scale and Glicko-2's internal one.</summary>
    private const double Scale = 173.7178;

    /// <summary>How fast volatility may change; Glickman suggests 0.3 … 1.2.</summary>
    public const double Tau = 0.5;

    private const double Tolerance = 0.000001;

    /// <summary>A deviation never grows past a newcomer's.</summary>
    private const double MaxDeviation = 350;

    /// <summary>Both players after one match; <paramref name="scoreA"/> is 1 for a win of A, 0.5 a draw, 0 a loss.</summary>
    public static (Rating A, Rating B) AfterMatch(Rating a, Rating b, double scoreA)
    {
        Span<Result> forA = stackalloc Result[] { new(b, scoreA) };
        Span<Result> forB = stackalloc Result[] { new(a, 1 - scoreA) };
        return (Update(a, forA), Update(b, forB));
    }

    public readonly record struct Result(Rating Opponent, double Score);

    /// <summary>One rating period with the given results (Glickman, "Example of the Glicko-2 system").</summary>
    public static Rating Update(Rating player, ReadOnlySpan<Result> results)
    {
        double mu = (player.Value - 1500) / Scale;
        double phi = player.Deviation / Scale;
        double sigma = player.Volatility;
        if (results.Length == 0)
        {
            double idle = Math.Min(Math.Sqrt(phi * phi + sigma * sigma) * Scale, MaxDeviation);
            return player with { Deviation = idle };
        }

        double vInverse = 0, deltaSum = 0;
        foreach (var r in results)
        {
            double muJ = (r.Opponent.Value - 1500) / Scale;
            double phiJ = r.Opponent.Deviation / Scale;
            double g = G(phiJ);
            double e = E(mu, muJ, phiJ);
            vInverse += g * g * e * (1 - e);
            deltaSum += g * (r.Score - e);
        }
        double v = 1 / vInverse;
        double delta = v * deltaSum;

        double newSigma = NewVolatility(phi, sigma, v, delta);
        double phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        double newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        double newMu = mu + newPhi * newPhi * deltaSum;

        return new Rating(
            newMu * Scale + 1500,
            Math.Min(newPhi * Scale, MaxDeviation),
            newSigma,
            player.Matches + results.Length);
    }

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    private static double E(double mu, double muJ, double phiJ) => 1 / (1 + Math.Exp(-G(phiJ) * (mu - muJ)));

    /// <summary>Step 5 of the paper: the Illinois variant of regula falsi on f(x) = 0, x = ln σ'².</summary>
    private static double NewVolatility(double phi, double sigma, double v, double delta)
    {
        double a = Math.Log(sigma * sigma);
        double F(double x)
        {
            double ex = Math.Exp(x);
            double d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (Tau * Tau);
        }

        double upperA = a, upperB;
        if (delta * delta > phi * phi + v)
        {
            upperB = Math.Log(delta * delta - phi * phi - v);
        }
        else
        {
            int k = 1;
            while (F(a - k * Tau) < 0 && k < 1000) k++;
            upperB = a - k * Tau;
        }

        double fA = F(upperA), fB = F(upperB);
        for (int i = 0; i < 200 && Math.Abs(upperB - upperA) > Tolerance; i++)
        {
            double c = upperA + (upperA - upperB) * fA / (fB - fA);
            double fC = F(c);
            if (fC * fB <= 0)
            {
                upperA = upperB;
                fA = fB;
            }
            else
            {
                fA /= 2;
            }
            upperB = c;
            fB = fC;
        }
        return Math.Exp(upperA / 2);
    }
}
