namespace HoneyDrops.Scripts.Core;

/// <summary>A level event without argument.</summary>
public delegate void GameStateEvents();

/// <summary>A level event carrying a piece colour.</summary>
public delegate void GameStateEvents2(int color);

/// <summary>A level event carrying the boost that was used.</summary>
public delegate void GameStateEventsBoostType(BoostType type);
