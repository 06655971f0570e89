using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.UI;

/// <summary>The world's enabled on-screen joysticks by name; reading an absent joystick gives 0.</summary>
public sealed class JoystickRegistry
{
    private readonly List<Joystick> _sticks = new();

    public static JoystickRegistry Of(World world)
    {
        var r = world.GetService<JoystickRegistry>();
        if (r == null) { r = new JoystickRegistry(); world.SetService(r); }
        return r;
    }

    public IReadOnlyList<Joystick> All => _sticks;

    /// <summary>The first enabled joystick with the name (scene order), or null.</summary>
    public Joystick? Find(string name)
    {
        for (int i = 0; i < _sticks.Count; i++)
            if (string.Equals(_sticks[i].EffectiveName, name, StringComparison.Ordinal)) return _sticks[i];
        return null;
    }

    public float Horizontal(string name) => Find(name)?.Horizontal ?? 0f;
    public float Vertical(string name) => Find(name)?.Vertical ?? 0f;

    internal void Add(Joystick j)
    {
        if (_sticks.Contains(j)) return;
        // Keep creation order so that two joysticks of one name always resolve the same way.
        int i = _sticks.Count;
        while (i > 0 && _sticks[i - 1].order > j.order) i--;
        _sticks.Insert(i, j);
    }

    internal void Remove(Joystick j) => _sticks.Remove(j);
}
