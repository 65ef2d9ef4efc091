using HostileChild;

// usage: HostileChild scripts <root folder> <class>   calls every exported static function of the class with
//                                                       hostile arguments
//        HostileChild decode <sample> <seed> <count>   decodes seeded mutations of a valid asset (a kind, "AudioClip.wav" ...)
//        HostileChild bundle <seed> <count>            opens seeded mutations of a bundle of every sample, loads every asset
//        HostileChild crafted <case>                   decodes one payload built to ask for too much
//        HostileChild ui <case> [desktop]              runs frames of a screen of widgets given one extreme value,
//                                                       headless or drawn in a window
// Each prints one "FAULT ..." line per fault and names every step on stderr before it starts.
switch (args)
{
    case ["scripts", var root, var className]:
        return ScriptSweep.Run(root, className);
    case ["decode", var sample, var seed, var count]:
        return DecodeSweep.Run(sample, int.Parse(seed), int.Parse(count));
    case ["bundle", var seed, var count]:
        return BundleSweep.Run(int.Parse(seed), int.Parse(count));
    case ["crafted", var caseName]:
        return CraftedCases.Run(caseName);
    case ["ui", var caseName]:
        return UiSweep.Run(caseName, desktop: false);
    case ["ui", var caseName, "desktop"]:
        return UiSweep.Run(caseName, desktop: true);
    default:
        Console.Error.WriteLine("usage: HostileChild scripts <root folder> <class> | decode <sample> <seed> <count> | bundle <seed> <count> | crafted <case> | ui <case> [desktop]");
        return 2;
}
