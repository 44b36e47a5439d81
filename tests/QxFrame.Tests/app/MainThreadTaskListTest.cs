/*
 * Checks that MainThreadTaskList removes a task by delegate identity, last occurrence first, and
 * runs the rest in order.
 */
namespace QxFrame.Tests;

public class MainThreadTaskListTest
{
    [Fact]
    public void RemovingATaskPostedTwiceTakesItsLastOccurrenceAndKeepsTheFirstInPlace()
    {
        var ran = new List<string>();
        Action a = () => ran.Add("a");
        Action b = () => ran.Add("b");
        var tasks = new MainThreadTaskList();
        tasks.Add(a);
        tasks.Add(b);
        tasks.Add(a);
        tasks.Add(b);

        // From a, b, a, b this leaves a, b, b; taking the first occurrence would leave b, a, b.
        tasks.Remove(a);
        Assert.Equal(3, tasks.Count);
        tasks.Remove(() => ran.Add("a")); // an equal-looking lambda is another delegate
        tasks.Run(e => throw e);

        Assert.Equal(["a", "b", "b"], ran);
    }
}
