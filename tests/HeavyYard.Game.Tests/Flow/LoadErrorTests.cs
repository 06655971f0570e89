/*
 * Builds a temporary asset folder with one bad value in the play scene, loads the menu from it and
 * picks a level. The load must fail into the error panel, with the loading screen gone and the
 * menu still the active scene. The host is put together by hand so that its scenes come from that
 * folder.
 */
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>A play scene file that cannot be read, picked from the level list: the menu says so and stays.</summary>
public class LoadErrorTests
{
    [Fact]
    public void A_damaged_play_scene_shows_which_file_and_line_and_the_menu_works_on()
    {
        var assets = AssetLocator.FindOrThrow();
        var root = Directory.CreateTempSubdirectory("heavyyard-loaderror-").FullName;
        try
        {
            var dir = Path.Combine(root, "assets");
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            // These folders are only read, so links will do; the scenes are copied, because
            // writing through a link would damage the real file.
            foreach (var sub in new[] { "prefabs", "materials", "fonts" })
                Directory.CreateSymbolicLink(Path.Combine(dir, sub), Path.Combine(assets, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(assets, "scenes"), "*.yaml"))
                File.Copy(f, Path.Combine(dir, "scenes", Path.GetFileName(f)));
            var dozer = Path.Combine(dir, "scenes", "dozer.yaml");
            var lines = File.ReadAllLines(dozer);
            int bad = Array.FindIndex(lines, l => l.Trim() == "FogEnd: 420");
            Assert.True(bad >= 0, "dozer.yaml no longer sets FogEnd: 420");
            // A word where a number belongs, indented so that the file is still well-formed YAML
            // and only the value is wrong.
            lines[bad] = "  FogEnd: far";
            File.WriteAllLines(dozer, lines);

            var host = new HeadlessHost();
            YamlSceneSource.RegisterAll(host.World.Scenes, new AssetLibrary(dir, GameComponents.CreateRegistry()));
            host.Load("giris");
            host.Step(2);
            // No preferences are seeded, so the welcome panel has to be closed first.
            host.ClickButton("UI/FirstPlay/Panel/Ok");
            host.ClickButton("UI/MainPage/Play");
            host.Step();
            host.ClickButton("UI/LevelsPage/Grid/Card0");
            host.Step(3 * 60);

            SceneObject Ui(string path) => host.World.FindIncludingInactive("UI/" + path)!;
            Assert.Equal("giris", host.World.Scenes.ActiveSceneName);
            Assert.False(Ui("Loading").ActiveSelf, "the loading screen stays up at a full bar");
            Assert.True(Ui("LoadError").ActiveInHierarchy);
            Assert.Contains($"dozer.yaml:{bad + 1}:", Ui("LoadError/Panel/Detail").GetComponent<Text>()!.Value);
            Assert.False(LoadingScreen.Find(host.World)!.IsLoading);

            // OK closes it on the level list, and the list still starts a load.
            host.ClickButton("UI/LoadError/Panel/Ok");
            host.Step();
            Assert.False(Ui("LoadError").ActiveSelf);
            Assert.True(Ui("LevelsPage").ActiveInHierarchy);
            host.ClickButton("UI/LevelsPage/Grid/Card0");
            Assert.True(Ui("Loading").ActiveSelf);
        }
        finally
        {
            // Removes the links, not the folders they point to; a failed clean-up must not hide
            // the test's own result.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
