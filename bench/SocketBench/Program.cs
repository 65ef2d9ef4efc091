namespace SocketBench;

/// <summary>dotnet run -c Release --project bench/SocketBench [-- packets on loopback, default 200000]</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        int loopbackPackets = args.Length > 0 ? int.Parse(args[0]) : 200_000;
        ReceivePathBench.Run();
        LoopbackReceiveBench.Run(loopbackPackets);
        RoundTripBench.Run();
    }
}
