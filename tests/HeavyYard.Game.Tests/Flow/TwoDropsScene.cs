using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// A play scene of one delivery level with two drop-off zones sharing one count (a single-use
/// `kargo` and a live `kargosistem1`) and three crates the yard pickup pushes: the layout the
/// shipped levels no longer have, kept here for the zones' tests. The prefabs and materials are
/// the repository's own; only the scene file is written by the test.
/// </summary>
internal static class TwoDropsScene
{
    private const string Scene = @"
objects:
  - name: Ground
    components:
      - GroundCollider: { SizeX: 400, SizeZ: 400 }
  - name: Levels
    components:
      - LevelLoader: { Levels: [Levels/Level0] }
    children:
      - name: Level0
        active: false
        components:
          - LevelInfo: { title: ""Two Drops"", goal: ""Bring three crates to the drop-off zones."" }
        children:
          - name: Manager
            tag: Manager
            components:
              - ParkingManager: { Controller: Levels/Level0/Controls, timeLimit: true, minutes: 4, seconds: 59 }
          - prefab: levels/flow_pickup
            position: [0, 0.05, -2]
          - prefab: ui/drive_controls
          - { prefab: levels/flow_crate, name: Crate1, position: [-2, 0, 8] }
          - { prefab: levels/flow_crate, name: Crate2, position: [2, 0, 10] }
          - { prefab: levels/flow_crate, name: Crate3, position: [0, 0, 16] }
          - prefab: levels/flow_drop_zone
            name: ZoneA
            position: [-8, 0, 26]
            components:
              - kargo: { kargosayisi: 3, finish: Levels/Level0/Delivered }
          - prefab: levels/flow_drop_zone
            name: ZoneB
            position: [6, 0, 28]
            components:
              - kargosistem1: { kargosayisi: 3, finish: Levels/Level0/Delivered }
          - name: Delivered
            active: false
            components:
              - DeliveryFinish
  - prefab: ui/play_hud
";

    public static PlayFixture Start()
    {
        var host = ScratchScene.Load("drops", "drops", Scene, out _);
        return new PlayFixture(host);
    }
}
