namespace HeavyYard.Game; internal static class GameAssembly { }
