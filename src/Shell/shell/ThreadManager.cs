/// <summary>Holds a script function for the scripts' own use; the boot does not register it.</summary>
public class ThreadManager : Singleton<ThreadManager>
{
    public object? threadcallback;
}
