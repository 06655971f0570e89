using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// Opens the page (and tab) the player left for another scene when the menu loads again from that
/// scene: Back from the Controls screen lands on the settings' Controls tab, not the main page.
/// </summary>
public sealed class ReturnPage : Component
{
    /// <summary>The scene the player comes back from.</summary>
    public string fromScene = "";
    public SceneObject? page;
    public SettingsTabs? tabs;
    public int tab = -1;

    protected override void OnStart()
    {
        if (fromScene.Length == 0 || World.Scenes.PreviousSceneName != fromScene) return;
        page?.SetActive(true);
        // Before the tabs start: they show the page chosen here.
        if (tab >= 0) tabs?.Show(tab);
    }
}
