using BenchmarkDotNet.Running;

// "net-load …" runs the networking load measurements, "web-load …" the web service's under logins and attacks, "creatures" the creatures' bake, path and frame runs, "combat" the
// master's frame under full-automatic fire and the largest blast in a built-up town, "voice …" the
// voice run between two peers; anything else goes to the benchmarks (every benchmark class in this assembly is listed;
// pass --filter to run some of them).
if (args.Length > 0 && args[0] == "net-load") return Wendmire.Bench.Net.NetLoad.Run(args[1..]);
if (args.Length > 0 && args[0] == "creatures") return Wendmire.Bench.Game.CreatureRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "combat") return Wendmire.Bench.Game.CombatRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "web-load") return Wendmire.Bench.Web.WebLoad.Run(args[1..]);
if (args.Length > 0 && args[0] == "voice") return Wendmire.Bench.Engine.VoiceLoad.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
