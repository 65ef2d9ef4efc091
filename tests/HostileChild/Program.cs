using HostileChild;

// usage: HostileChild scripts <root folder> <class>   calls every exported static function of the class with
//                                                       hostile arguments; prints one "FAULT ..." line per fault
if (args.Length < 3 || args[0] != "scripts")
{
    Console.Error.WriteLine("usage: HostileChild scripts <root folder> <class>");
    return 2;
}
return ScriptSweep.Run(args[1], args[2]);
