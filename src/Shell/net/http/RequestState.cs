namespace Orv.HTTP
{
    /// <summary>Progress of an <see cref="HttpRequest"/>.</summary>
    public enum RequestState
    {
        None = 0,
        Waiting = 1,
        Reading = 2,
        Done = 3,
    }
}
