using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow;

/// <summary>A menu button's page change: opens some panels and closes others.</summary>
public sealed class PanelSwitch : Component
{
    public List<SceneObject> open = new();
    public List<SceneObject> close = new();

    public void Switch()
    {
        for (int i = 0; i < close.Count; i++) close[i]?.SetActive(false);
        for (int i = 0; i < open.Count; i++) open[i]?.SetActive(true);
    }
}
