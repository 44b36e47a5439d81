namespace Engine.Tests.Core;

/// <summary>
/// The pacer's wake margin, fed wake-up lateness the way the frame loop would feed it, without the clock: all figures are
/// microseconds.
/// </summary>
public class PacingTest
{
    private const double Us = 1e-6;

    [Theory]
    // margin, lateness, budget, next margin
    [InlineData(0, 50, 5, 1.25)]      // no margin yet, woke late: up by a quarter of the budget
    [InlineData(40, 60, 5, 41.25)]    // woke past the margin: nothing left to spin, up
    [InlineData(40, 5000, 5, 41.25)]  // a very late wake moves it by the same step only
    [InlineData(40, 35, 5, 40)]       // left exactly the budget to spin: stays
    [InlineData(40, 15, 5, 35)]       // left 25 µs to spin: down by a quarter of the 20 over
    [InlineData(40, 15, 25, 40)]      // the same wake after a frame with more work, whose budget is more
    [InlineData(100, 120, 5, 100)]    // never aims earlier than the most it may spin
    [InlineData(100, 0, 5, 76.25)]
    public void TheMarginStepsTowardsSpinningTheBudget(double margin, double lateness, double budget, double next)
    {
        Assert.Equal(next, EnginePlayer.NextWakeMargin(margin * Us, lateness * Us, budget * Us) / Us, 9);
    }

    [Theory]
    // the frame's work, the budget it leaves for the spin
    [InlineData(0, 4)]        // an idle headless frame: a few microseconds
    [InlineData(16, 6)]
    [InlineData(400, 54)]     // a frame with real work: an eighth of it besides
    [InlineData(1000, 100)]   // up to the most the pacer may spin
    [InlineData(-1, 4)]       // a clock read out of order counts as no work
    public void TheSpinBudgetIsAFewMicrosecondsAndAnEighthOfTheFramesWork(double work, double budget)
    {
        Assert.Equal(budget, EnginePlayer.SpinBudget(work * Us) / Us, 9);
    }

    [Theory]
    // the lateness of the wakes: lowest and highest, one load after the other
    [InlineData(40, 40, 40, 40)]      // a quiet machine that wakes the thread evenly
    [InlineData(20, 40, 60, 120)]     // load rises: wakes later and less evenly
    [InlineData(60, 120, 10, 30)]     // and falls again
    [InlineData(150, 400, 150, 400)]  // later than the pacer may spin for: it sleeps, as without the margin
    public void TheSpinCostsTheBudgetWhateverTheLoadAndQuietWakesAllStartOnTime(double low1, double high1, double low2, double high2)
    {
        const double budget = 5;
        var random = new Random(45);
        double margin = 0;
        foreach ((double low, double high) in new[] { (low1, high1), (low2, high2) })
        {
            double spun = 0;
            int onTime = 0, wakes = 1000;
            for (int i = 0; i < 2 * wakes; i++)
            {
                double lateness = (low + (high - low) * random.NextDouble()) * Us;
                double spin = Math.Max(0, margin - lateness);
                margin = EnginePlayer.NextWakeMargin(margin, lateness, budget * Us);
                Assert.InRange(margin, 0, EnginePlayer.MaxWakeMargin);
                if (i < wakes)
                    continue; // settling after the change of load
                spun += spin;
                if (spin > 0)
                    onTime++;
            }
            double meanSpin = spun / wakes / Us;
            if (low * Us >= EnginePlayer.MaxWakeMargin)
            {
                Assert.Equal(0, meanSpin);
                continue;
            }
            Assert.InRange(meanSpin, budget - 1, budget + 1);
            if (low == high)
                Assert.Equal(wakes, onTime);
            else
                Assert.InRange(onTime, wakes / 10, wakes - 1);
        }
    }
}
