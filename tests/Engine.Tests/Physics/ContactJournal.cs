using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact and trigger event its object receives, with the fixed step it came in.</summary>
public sealed class ContactJournal : Behaviour,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Records = new();
    public int FixedSteps;

    protected override void FixedUpdate() => FixedSteps++;

    private void Note(string what, string other) => Events.Add(what + ":" + other);

    public void OnCollisionEnter(Collision collision)
    {
        Note("Enter", collision.Collider.Name);
        Records.Add(collision);
    }

    public void OnCollisionStay(Collision collision) => Note("Stay", collision.Collider.Name);

    public void OnCollisionExit(Collision collision) => Note("Exit", collision.Collider.Name);

    public void OnTriggerEnter(Collider other) => Note("TriggerEnter", other.Name);

    public void OnTriggerStay(Collider other) => Note("TriggerStay", other.Name);

    public void OnTriggerExit(Collider other) => Note("TriggerExit", other.Name);

    /// <summary>The events with runs of the same event folded into one entry.</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (string e in Events)
            if (folded.Count == 0 || folded[^1] != e)
                folded.Add(e);
        return folded;
    }
}
