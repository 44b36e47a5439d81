namespace Engine.UI;

/// <summary>
/// Keeps at most one of its <see cref="Toggle"/>s on (toggles join by setting their <see cref="Toggle.Group"/>). Unless
/// <see cref="AllowSwitchOff"/> is set, one member is always on: when the group starts or is enabled with none on, the
/// first member is turned on.
/// </summary>
[DisallowMultipleComponent]
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool _allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether every member may be off.</summary>
    public bool AllowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    /// <summary>The enabled members, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Turns every member except <paramref name="toggle"/> off, raising their events when <paramref name="sendCallback"/>.</summary>
    /// <exception cref="ArgumentException">The toggle is not a member.</exception>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ValidateToggleIsInGroup(toggle);
        foreach (Toggle t in _toggles.ToArray())
        {
            if (t == toggle)
                continue;
            if (sendCallback)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    private void ValidateToggleIsInGroup(Toggle toggle)
    {
        if (toggle is null || !_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle {toggle} is not part of ToggleGroup {this}.");
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    /// <summary>With switch-off not allowed and no member on, turns the first member on; with several on, keeps the first.</summary>
    public void EnsureValidState()
    {
        if (!_allowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            _toggles[0].IsOn = true;
            NotifyToggleOn(_toggles[0]);
        }
        Toggle? first = null;
        foreach (Toggle t in _toggles.ToArray())
        {
            if (!t.IsOn)
                continue;
            if (first is null)
                first = t;
            else
                t.IsOn = false;
        }
    }

    /// <summary>Whether a member is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (Toggle t in _toggles)
            if (t.IsOn)
                return true;
        return false;
    }

    /// <summary>The members that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn).ToArray();

    /// <summary>The first member that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Turns every member off (even when switch-off is not allowed), raising their events when <paramref name="sendCallback"/>.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool oldAllow = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            foreach (Toggle t in _toggles.ToArray())
            {
                if (sendCallback)
                    t.IsOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            _allowSwitchOff = oldAllow;
        }
    }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();
}
