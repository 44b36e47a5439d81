/*
 * Tests models that tell observers about changed members, and the binder that reads, writes and
 * calls members by name. A property setter goes through Set, which sends a message to the
 * ObserverList when the value differs; GetValue and ModelBinder.Command go the other way, from a
 * name to a member. A model reuses a single message object, so an observer must copy what it wants
 * to keep. That rule shapes the recorders here and the tests of notifications sent from inside an
 * observer.
 */
using System.Collections;
using Engine;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

public class ObservableObjectTest : FrameworkTest
{
    public class ScoreModel : ObservableObject
    {
        private int _score;
        private string _title = "";
        public int Doubled;
        public int Pings;

        public int Score
        {
            get => _score;
            // No name is passed, yet the message carries "Score", the name of the property.
            set => Set(ref _score, value);
        }

        public string Title
        {
            get => _title;
            // The explicit empty name replaces the property's name in the message.
            set => Set(ref _title, value, "");
        }

        public int Twice() => _score * 2;

        /// <summary>
        /// Takes an int, while the tests pass strings such as "5", so a call succeeds only if the
        /// value is converted first.
        /// </summary>
        public void Double(int n) => Doubled = n * 2;

        public void Ping() => Pings++;
    }

    private static List<(int ID, string Name, object? Value)> Record(ScoreModel model)
    {
        var seen = new List<(int, string, object?)>();
        // Copies the three values out at once: a stored message would show the contents of the
        // latest notification instead.
        model.ObserverList += m => seen.Add((m.ID, m.Name, m.Value));
        return seen;
    }

    [Fact]
    public void ASetterSendsOneMessageForAChangeAndNoneForAnEqualValue()
    {
        var model = new ScoreModel();
        var seen = Record(model);
        model.Score = 0;
        Assert.Empty(seen);
        model.Score = 3;
        model.Score = 3;
        model.Title = "x"; // an empty name given is kept
        model.NotifyUpdate(7, "arg");
        // Setting 0 on a new model and setting 3 again sent nothing. NotifyUpdate with a number
        // fills the ID and leaves the name empty, whereas the setters send ID 0.
        Assert.Equal([(0, "Score", 3), (0, "", "x"), (7, "", "arg")], seen);
    }

    [Fact]
    public void ObserversShareOneMessageThatTheNextNotificationOverwrites()
    {
        var model = new ScoreModel();
        ObservableMessage? kept = null;
        // Keeps the first message and ignores later ones, so the checks below show what happens to
        // that same object.
        model.ObserverList += m => kept ??= m;
        model.NotifyUpdate("A", 1);
        ObservableMessage first = kept!;
        Assert.Same(model, first.Sender);
        Assert.Equal("BindingMessage A 1", first.ToString());
        model.NotifyUpdate("B", null);
        Assert.Equal(("B", null), (first.Name, first.Value));
        Assert.Equal("BindingMessage B ", first.ToString());
        Assert.Null(first.CastValue<string>());
        first.Value = 5;
        Assert.Equal(5, first.CastValue<int>());
        // The value is cast, not converted: a boxed 5 is not turned into the string "5".
        Assert.Throws<InvalidCastException>(() => first.CastValue<string>());
    }

    /// <summary>
    /// What the second observer does while the outer notification is still running; in the last
    /// case it is in the list twice and removes one entry.
    /// </summary>
    public enum ObserverAction { NotifyAgain, RemoveSelf, AddAnother, RemoveSelfTwiceAdded }

    /// <summary>
    /// The second of three observers acts during the outer notification. Every observer the outer notification started
    /// with must get it once, with its own name and value, whatever the inner one did to the shared message or the list.
    /// </summary>
    [Theory]
    [InlineData(ObserverAction.NotifyAgain)]
    [InlineData(ObserverAction.RemoveSelf)]
    [InlineData(ObserverAction.AddAnother)]
    [InlineData(ObserverAction.RemoveSelfTwiceAdded)]
    public void NotificationsAreReEntrant(ObserverAction action)
    {
        var model = new ScoreModel();
        var calls = new Dictionary<string, List<string>> { ["1"] = [], ["2"] = [], ["3"] = [], ["4"] = [] };
        // The text is built during the call, which freezes the name and value that this observer
        // really saw.
        Action<ObservableMessage> Observer(string id) => m => calls[id].Add(m.Name + "=" + m.Value);
        Action<ObservableMessage> o4 = Observer("4");
        Action<ObservableMessage>? o2 = null;
        bool acted = false;
        o2 = m =>
        {
            calls["2"].Add(m.Name + "=" + m.Value);
            // The inner notification calls this observer again; without the flag it would notify
            // again without end.
            if (acted)
                return;
            acted = true;
            switch (action)
            {
                case ObserverAction.NotifyAgain:
                    model.NotifyUpdate("Inner", 2);
                    break;
                case ObserverAction.RemoveSelf:
                case ObserverAction.RemoveSelfTwiceAdded:
                    model.ObserverList -= o2!;
                    break;
                case ObserverAction.AddAnother:
                    model.ObserverList += o4;
                    break;
            }
        };
        model.ObserverList += Observer("1");
        model.ObserverList += o2;
        model.ObserverList += Observer("3");
        if (action == ObserverAction.RemoveSelfTwiceAdded)
            model.ObserverList += o2; // in the list twice: removing takes out the last entry

        model.NotifyUpdate("Outer", 1);
        string[] outerAndInner = action == ObserverAction.NotifyAgain ? ["Outer=1", "Inner=2"] : ["Outer=1"];
        // Both sides are sorted, because an observer behind the acting one may get the inner
        // message before the outer one.
        Assert.Equal(outerAndInner.Order(), calls["1"].Order());
        Assert.Equal(outerAndInner.Order(), calls["3"].Order());
        // Both entries still get the outer message, although the first call has already removed
        // one of them from the list.
        string[] second = action == ObserverAction.RemoveSelfTwiceAdded ? ["Outer=1", "Outer=1"] : outerAndInner;
        Assert.Equal(second.Order(), calls["2"].Order());
        Assert.Empty(calls["4"]); // added during the walk: from the next notification on

        foreach (List<string> list in calls.Values)
            list.Clear();
        model.NotifyUpdate("Next", 3);
        Assert.Equal(["Next=3"], calls["1"]);
        // Changes to the list count from this notification on: the observer that removed itself is
        // silent, and the one added twice has one entry left and is called once.
        Assert.Equal(action == ObserverAction.RemoveSelf ? [] : ["Next=3"], calls["2"]);
        Assert.Equal(action == ObserverAction.AddAnother ? ["Next=3"] : [], calls["4"]);
    }

    [Fact]
    public void AFailingObserverIsLoggedAndTheOthersStillRun()
    {
        var model = new ScoreModel();
        // Added before the recorder, so the recorder hears the change only if the walk goes on
        // after the exception.
        model.ObserverList += _ => throw new InvalidOperationException("observer failed");
        var seen = Record(model);
        using var log = new LogCapture();
        model.Score = 1;
        Assert.Single(seen);
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("observer failed"));
    }

    [Fact]
    public void AfterDisposeNothingIsNotifiedOrRead()
    {
        // The initial Score is set before an observer exists, so the record starts empty.
        var model = new ScoreModel { Score = 2 };
        var seen = Record(model);
        model.ObserverList += _ => model.Dispose(); // ends the walk it runs in
        model.ObserverList += m => seen.Add((-1, m.Name, m.Value));
        model.Score = 3;
        model.Score = 4;
        // The recorder stands before the disposing observer and gets the 3. The observer after it
        // would have added an entry with ID -1, and the change to 4 comes after the disposal.
        Assert.Equal([(0, "Score", 3)], seen);
        Assert.Null(model.GetValue("Score"));
    }

    [Fact]
    public void MembersAreReadByNameAndUnknownNamesLogged()
    {
        var model = new ScoreModel { Score = 4 };
        Assert.Equal(4, model.GetValue("Score"));
        Assert.Equal(8, model.GetValue("Twice"));
        Assert.Equal(8, model.GetValue("Twice", 99)); // no parameter: called without
        // The string "5" is converted to the parameter's type, so the method stores 5 · 2 = 10.
        model.GetValue("Double", "5");
        Assert.Equal(10, model.Doubled);
        using var log = new LogCapture();
        Assert.Null(model.GetValue("Missing"));
        Assert.Equal(["Member not found ! Missing " + typeof(ScoreModel).FullName], log.OfType(LogType.Error));
    }

    [Fact]
    public void CommandsConvertTheirValueAndCallWriteOrStartTheMember()
    {
        var model = new ScoreModel();
        var binder = new ModelBinder(model);
        binder.Command("Double", "3");
        binder.Command("Score", "12");
        binder.Command("Ping");
        // One command each for a method with a converted value, a property that is written and a
        // method without a value: 3 · 2 = 6, 12 and one ping.
        Assert.Equal((6, 12, 1), (model.Doubled, model.Score, model.Pings));
        // A value that cannot be converted throws to the caller, unlike an unknown name, which is
        // logged.
        Assert.Throws<FormatException>(() => binder.Command("Double", "three"));

        // The binder is not the model's observable side: it never calls its own observers.
        int heard = 0;
        binder.ObserverList += _ => heard++;
        binder.NotifyUpdate("Score", 1);
        Assert.Equal(0, heard);

        using var log = new LogCapture();
        binder.Command("Nothing", 1);
        Assert.Equal(["Member not found ! Nothing " + typeof(ScoreModel).FullName], log.OfType(LogType.Error));
        binder.Dispose();
        binder.Command("Ping");
        // Still 1 from the first command: after the disposal the binder no longer reaches the
        // model.
        Assert.Equal(1, model.Pings);
    }

    public class Stepper : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Runs one step per frame. The recorded steps show whether the iterator was really started
        /// as a routine, since merely calling the method would run none of its body.
        /// </summary>
        public IEnumerator Count(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Steps.Add("step " + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void ARoutineMemberOfABehaviourStartsAsItsRoutineAndIsRefusedOnAnInactiveObject()
    {
        Stepper stepper = new SceneObject("stepper").AddComponent<Stepper>();
        var binder = new ModelBinder(stepper);
        binder.Command("Count", "2");
        Assert.Equal(["step 0"], stepper.Steps); // the first step runs inside the start
        Step(2);
        // With n = 2 the first of these frames adds "step 1" and the routine then ends, so the
        // second adds nothing.
        Assert.Equal(["step 0", "step 1"], stepper.Steps);

        stepper.SceneObject.SetActive(false);
        using var log = new LogCapture();
        binder.Command("Count", 1);
        Assert.Equal("Behavior is inactive ! " + stepper, log.OfType(LogType.Error).First());
        // The refused command added no step, not even the one that would run inside the start.
        Assert.Equal(2, stepper.Steps.Count);
    }
}
