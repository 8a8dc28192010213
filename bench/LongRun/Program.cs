using System.Globalization;
using QuokkaHops.LongRun;

// A long headless attract-mode game with a line of figures at every checkpoint; see bench/README.md.
// Usage: --frames N (default 200000), --every N (frames between checkpoints, default frames / 10), --seed N (default 1),
// --idle (press Play and never jump, instead of the attract mode's climbing), --warm N (play the same run N times first
// in this process, unmeasured, so the measured one starts with the runtime's code already compiled and optimised).
bool idle = args.Contains("--idle");
int frames = Option(args, "--frames", 200_000);
int every = Math.Max(1, Option(args, "--every", Math.Max(1, frames / 10)));
int seed = Option(args, "--seed", 1);
int warm = args.Contains("--warm") ? Option(args, "--warm", 1) : 0;

for (int pass = 0; pass < warm; pass++)
{
    using var warmRun = new AttractRun(seed, idle);
    for (int frame = 0; frame < frames; frame++)
    {
        warmRun.Step();
    }
}

using var run = new AttractRun(seed, idle);
var flights = new FlightWatch();
var stalls = new StallWatch();
var meter = new FrameMeter(AttractRun.FrameSeconds);
var table = new CheckpointTable();
table.Add("frame", () => run.Frame);
table.Add("game_s", () => run.GameSeconds.ToString("0", CultureInfo.InvariantCulture));
table.Add("bullets", () => run.LiveBullets());
table.Add("max_bullets", () => run.MaxBullets);
table.Add("effects", () => run.ListedEffects());
table.Add("max_effects", () => run.MaxEffects);
table.Add("deaths", () => flights.Deaths);
table.Add("flights", () => flights.Flights);
table.Add("flight_deaths", () => flights.FlightDeaths);
table.Add("stalls", () => idle ? "-" : stalls.Stalls);
table.Add("us_frame", meter.MicrosecondsPerFrame);
table.Add("x_real", meter.TimesRealTime);
table.Add("B_frame", meter.BytesPerFrame);
table.Add("heap_MB", FrameMeter.LiveHeapMegabytes);

Console.WriteLine($"longrun: {(idle ? "idle run" : "attract mode")}, seed {seed}, {frames} frames of 1/30 s, a checkpoint every {every}");
table.PrintHeader();
for (int frame = 1; frame <= frames; frame++)
{
    meter.Begin();
    run.Step();
    meter.End();
    flights.Watch(run);
    if (!idle)
    {
        stalls.Watch(run);
    }
    if (frame % every == 0 || frame == frames)
    {
        table.PrintRow();
        meter.Reset();
    }
}

foreach (string death in flights.FlightDeathNotes)
{
    Console.WriteLine("longrun: " + death);
}

Console.WriteLine($"longrun: {flights.FlightDeaths} of {flights.Flights} flights ended in a death; {stalls.Stalls} runs stood still; at most {run.MaxBullets} bullets and {run.MaxEffects} effects at once");
return flights.FlightDeaths == 0 && stalls.Stalls == 0 ? 0 : 1;

static int Option(string[] args, string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    if (at < 0)
    {
        return fallback;
    }

    if (at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0)
    {
        return value;
    }

    Console.Error.WriteLine($"longrun: {name} needs a positive whole number");
    Environment.Exit(2);
    return fallback;
}
