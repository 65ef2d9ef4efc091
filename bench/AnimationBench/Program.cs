// 1,000 animators with two layers, each cross-fading between two states every second: the per-frame cost of
// the animation stage, printed with the number of animated properties, against the same curves evaluated and
// written by a plain loop.
using System.Diagnostics;
using System.Text;
using Engine.Animation;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Scene;

// Plain shifts animator i by i * 0.001 s, which covers one whole second only while Count is 1,000.
// An odd Rounds leaves a single middle result after sorting.
const int Count = 1000, Frames = 300, Rounds = 5;
// The order of clips and curves matters, because the reference loop picks both by index: clip 0,
// curve 2 is the localScale.x of "a".
const string Json = """
{"clips": [
  {"name": "a", "wrap": "loop", "curves": [
    {"property": "localPosition.x", "keys": [[0, 0], [0.5, 3], [1, 0]]},
    {"property": "localPosition.y", "keys": [[0, 0], [0.5, 1], [1, 0]]},
    {"property": "localScale.x", "interpolation": "hermite", "keys": [[0, 1, 0, 0], [1, 2, 0, 0]]}]},
  {"name": "b", "wrap": "loop", "curves": [
    {"property": "localPosition.x", "keys": [[0, 5], [1, 2]]},
    {"property": "localEulerAngles.z", "keys": [[0, 0], [1, 90]]}]},
  {"name": "c", "wrap": "loop", "curves": [
    {"path": "arm", "property": "localEulerAngles.x", "keys": [[0, 0], [0.5, 45], [1, 0]]},
    {"path": "arm", "property": "localPosition.z", "keys": [[0, 0], [1, 1]]}]}],
 "parameters": [{"name": "flip", "type": "trigger"}],
 "layers": [
   {"name": "Base", "states": [{"name": "a", "clip": "a"}, {"name": "b", "clip": "b"}],
    "transitions": [{"from": "a", "to": "b", "exitTime": 0.9, "duration": 0.3},
                    {"from": "b", "to": "a", "exitTime": 0.9, "duration": 0.3}]},
   {"name": "Arms", "weight": 0.7, "states": [{"name": "c", "clip": "c"}]}]}
""";

var host = new HeadlessHost(1f / 60f);
var controller = AnimatorControllerCodec.Decode("bench", Encoding.UTF8.GetBytes(Json));
var animators = new Animator[Count];
for (int i = 0; i < Count; i++)
{
    var n = new Node("a" + i);
    // Clip "c" reaches its curves through the path "arm", and the reference loop finds the child
    // by the same name.
    new Node("arm", n);
    animators[i] = n.AddComponent<Animator>();
    animators[i].runtimeAnimatorController = controller;
    // Start offsets run from 0 to 0.999, so the fades spread over many frames instead of falling
    // together; without the cast the integer division would give 0 for all.
    animators[i].Play("a", 0, i / (float)Count);
}
host.RunFrames(120);
int properties = animators.Sum(a => a.animatedPropertyCount);

// Thirty untimed calls come first, then the mean of 300 timed ones is returned in milliseconds per
// frame.
double Measure(Action frame)
{
    for (int i = 0; i < 30; i++) frame();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < Frames; i++) frame();
    return sw.Elapsed.TotalMilliseconds / Frames;
}

// The reference: the same seven curves evaluated and written to the same nodes with no state machine.
var a = controller.animationClips[0].motion!; var b = controller.animationClips[1].motion!; var c = controller.animationClips[2].motion!;
var nodes = animators.Select(x => x.node).ToArray();
var arms = nodes.Select(x => x.Find("arm")!).ToArray();
float t = 0;
void Plain()
{
    t += 1f / 60f;
    for (int i = 0; i < nodes.Length; i++)
    {
        float ta = a.LocalTime(t + i * 0.001f, true), tb = b.LocalTime(t, true), tc = c.LocalTime(t, true);
        var n = nodes[i];
        // A constant half weight makes every pass evaluate and mix both localPosition.x curves, as
        // in mid-fade. With ta and tb at 0 the keys give 0 and 5, so X becomes 2.5.
        float w = 0.5f;
        var p = n.localPosition;
        p.X = a.floatCurves[0].curve.Evaluate(ta) * (1 - w) + b.floatCurves[0].curve.Evaluate(tb) * w;
        p.Y = a.floatCurves[1].curve.Evaluate(ta);
        n.localPosition = p;
        var s = n.localScale; s.X = a.floatCurves[2].curve.Evaluate(ta); n.localScale = s;
        var e = n.localEulerAngles; e.Z = b.floatCurves[1].curve.Evaluate(tb); n.localEulerAngles = e;
        var arm = arms[i];
        // The factor 0.7 repeats the weight of the "Arms" layer and must change with it: the key
        // of 45 at 0.5 s is written as 31.5.
        var ae = arm.localEulerAngles; ae.X = c.floatCurves[0].curve.Evaluate(tc) * 0.7f; arm.localEulerAngles = ae;
        var ap = arm.localPosition; ap.Z = c.floatCurves[1].curve.Evaluate(tc) * 0.7f; arm.localPosition = ap;
    }
}

var ours = new List<double>(); var plain = new List<double>();
// Plain does not step the host, so the animators stand still while it writes to their nodes.
for (int r = 0; r < Rounds; r++) { ours.Add(Measure(host.Step)); plain.Add(Measure(Plain)); }
ours.Sort(); plain.Sort();
double o = ours[Rounds / 2], p0 = plain[Rounds / 2];
Console.WriteLine($"{Count:N0} animators, 2 layers, cross-fading: {properties:N0} animated properties");
Console.WriteLine($"animation stage: {o:F3} ms/frame; plain curve loop: {p0:F3} ms/frame; ratio {o / p0:F2}");
