/*
 * Prints how the car steers and slides, as tab-separated samples or as two Markdown tables. With
 * "--trace" it writes one full-steer run and stops there; otherwise it measures full steer at
 * three speeds and then drives three handbrake manoeuvres. HandlingTrial does the driving and
 * hands back lists of samples, and the code here only picks, compares and formats them. Numbers go
 * through F with the invariant culture, so a decimal point stays a point on every machine.
 */
using System.Globalization;
using Korvantis.Platform.Vehicles;

// The handling table: the stock car on a flat road, headless, sampled at every physics sub-step.
//   HandlingTable               steer angle against time under full steer at 40, 80 and 150 km/h, and three handbrake manoeuvres
//   HandlingTable --trace KMH   every sub-step of a second of full steer at KMH: seconds, steer angle, speed, slip, heading
var inv = CultureInfo.InvariantCulture;
if (args.Length == 2 && args[0] == "--trace")
{
    Console.WriteLine("s\tsteer_deg\tkmh\tslip_deg\theading_deg");
    foreach (var s in HandlingTrial.FullSteer(float.Parse(args[1], inv)))
        Console.WriteLine(string.Join('\t', F(s.Seconds, "0.000"), F(s.SteerAngle, "0.00"), F(s.Speed, "0.0"), F(s.Slip, "0.0"), F(s.Heading, "0.0")));
    return 0;
}

float[] times = { 0.05f, 0.1f, 0.2f, 0.3f, 0.5f, 1f };
Console.WriteLine("Full steer held (degrees of front-wheel angle at each time; heading = yaw turned in 1 s)");
Console.WriteLine("| km/h | " + string.Join(" | ", Array.ConvertAll(times, t => F(t, "0.00") + " s")) + " | 90 % of held angle at | heading after 1 s | max slip |");
Console.WriteLine("|---" + string.Concat(Enumerable.Repeat("|---", times.Length + 3)) + "|");
foreach (float kmh in new[] { 40f, 80f, 150f })
{
    var run = HandlingTrial.FullSteer(kmh);
    float held = run[^1].SteerAngle, at90 = 0f;
    // The last sample stands for the held angle, and the first sample at 90 % of it gives the
    // time. If the wheel ends at 20 degrees, this is the first moment it reads 18 or more.
    foreach (var s in run) if (s.SteerAngle >= 0.9f * held) { at90 = s.Seconds; break; }
    var cells = Array.ConvertAll(times, t => F(HandlingTrial.At(run, t).SteerAngle, "0.0"));
    Console.WriteLine("| " + kmh + " | " + string.Join(" | ", cells) + " | " + F(at90, "0.000") + " s | " + F(run[^1].Heading, "0") + "° | " + F(HandlingTrial.MaxSlip(run), "0.0") + "° |");
}

Console.WriteLine();
Console.WriteLine("Handbrake at 80 km/h (over 3 s; spun = the nose pointed " + HandlingTrial.SpinSlip + "° or more from the path)");
Console.WriteLine("| manoeuvre | max slip | heading after 3 s | spun |");
Console.WriteLine("|---|---|---|---|");
Manoeuvre("full steer right, handbrake 0.6 s, then straight", (car, t) =>
{
    car.steerInput = t < 0.6f ? 1f : 0f;
    car.handbrakeInput = t < 0.6f ? 1f : 0f;
});
Manoeuvre("full steer right held, handbrake tapped 0.15 s", (car, t) =>
{
    car.steerInput = t < 1.5f ? 1f : 0f;
    // The brake is pulled from 0.3 s to 0.45 s, inside the 1.5 s of steering, so the car is
    // already turning when it bites.
    car.handbrakeInput = t >= 0.3f && t < 0.45f ? 1f : 0f;
});
Manoeuvre("handbrake turn 0.6 s, then a 0.15 s tap of steer right", (car, t) =>
{
    car.steerInput = t < 0.6f || (t >= 0.9f && t < 1.05f) ? 1f : 0f;
    car.handbrakeInput = t < 0.6f ? 1f : 0f;
});
return 0;

static void Manoeuvre(string what, Action<VehicleController, float> inputs)
{
    using var trial = new HandlingTrial();
    trial.ReachSpeed(80f);
    // Gas and brake are set before the manoeuvre's own inputs run, so a manoeuvre could override
    // them.
    var run = trial.Run(3f, (car, t) => { car.gasInput = 0.3f; car.brakeInput = 0f; inputs(car, t); });
    float slip = HandlingTrial.MaxSlip(run);
    Console.WriteLine("| " + what + " | " + F(slip, "0") + "° | " + F(run[^1].Heading, "0") + "° | " + (slip >= HandlingTrial.SpinSlip ? "yes" : "no") + " |");
}

static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
