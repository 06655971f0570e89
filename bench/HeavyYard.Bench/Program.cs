using HeavyYard.Bench;

// One line a figure: "<name> <value> <unit>". Each figure lives in its own file.
var only = args.Length > 0 ? args[0] : null;
// "dump FILE": the busiest level's meshes for the raw reference program, to run it by hand.
if (args is ["dump", var dumpFile])
{
    RawSceneDump.Write(dumpFile, "dozer", RenderBench.BusiestLevel, 300);
    return;
}
Figures.Run(only, "frame", FrameBench.Run);
Figures.Run(only, "scene", SceneLoadBench.Run);
Figures.Run(only, "render", RenderBench.Run);
// Start-up alone, with more pairs than "render" runs: only when asked for.
if (only == "startup") Figures.Run(only, "startup", RenderBench.RunStartup);
// Frame times while driving alone (the "render" group runs them too).
if (only == "drive") Figures.Run(only, "drive", RenderBench.RunDriving);
Figures.Run(only, "sites", SiteBench.Run);
Figures.Run(only, "truck", TruckLevelBench.Run);
Figures.Run(only, "crane", CraneBench.Run);
Figures.Run(only, "lift", CraneLiftBench.Run);
Figures.Run(only, "earth", EarthmovingBench.Run);
Figures.Run(only, "backhoe", BackhoeBench.Run);
Figures.Run(only, "physics", PhysicsBench.Run);
Figures.Run(only, "sleep", SleepBench.Run);
Figures.Run(only, "garage", GarageBench.Run);
Figures.Run(only, "freedrive", FreeDriveBench.Run);
Figures.Run(only, "aids", AidsBench.Run);
Figures.Run(only, "playthroughs", PlaythroughAllocBench.Run);
