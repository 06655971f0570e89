using HeavyYard.Bench;

// One line a figure: "<name> <value> <unit>". Each figure lives in its own file.
var only = args.Length > 0 ? args[0] : null;
Figures.Run(only, "frame", FrameBench.Run);
Figures.Run(only, "scene", SceneLoadBench.Run);
Figures.Run(only, "render", RenderBench.Run);
Figures.Run(only, "truck", TruckLevelBench.Run);
Figures.Run(only, "crane", CraneBench.Run);
Figures.Run(only, "lift", CraneLiftBench.Run);
Figures.Run(only, "earth", EarthmovingBench.Run);
Figures.Run(only, "backhoe", BackhoeBench.Run);
Figures.Run(only, "physics", PhysicsBench.Run);
Figures.Run(only, "garage", GarageBench.Run);
