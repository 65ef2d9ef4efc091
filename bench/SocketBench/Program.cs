namespace SocketBench;

/// <summary>dotnet run -c Release --project bench/SocketBench</summary>
public static class Program
{
    public static void Main()
    {
        ReceivePathBench.Run();
        LoopbackReceiveBench.Run();
        RoundTripBench.Run();
    }
}
