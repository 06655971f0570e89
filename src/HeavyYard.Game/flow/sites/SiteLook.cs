namespace HeavyYard.Game.Flow.Sites;

/// <summary>The hour a level is played at.</summary>
public enum TimeOfDay { Noon, Morning, Dusk, Night }

/// <summary>The weather a level is played in.</summary>
public enum Weather { Clear, Overcast, Fog, Rain }
