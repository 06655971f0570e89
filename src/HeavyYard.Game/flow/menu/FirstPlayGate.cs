using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>Shows the first-play panel until the player has acknowledged it once ("ilkoyun").</summary>
public sealed class FirstPlayGate : Component
{
    public SceneObject? panel;
    /// <summary>The menu controller that stores the acknowledgement.</summary>
    public kontrol? menu;

    protected override void OnStart() => panel?.SetActive(World.Prefs.GetInt(PrefKeys.IlkOyun) == 0);

    /// <summary>The panel's OK button.</summary>
    public void Acknowledge()
    {
        if (menu != null) menu.ilktamam();
        else
        {
            World.Prefs.SetInt(PrefKeys.IlkOyun, 1);
            World.Prefs.Flush();
        }
        panel?.SetActive(false);
    }
}
