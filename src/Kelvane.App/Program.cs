using Kelvane.Engine;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Timing;

using var engine = new GameEngine(new WallClock());
engine.Log.AddSink(new ConsoleLogSink());
engine.Log.Info("Kelvane");
