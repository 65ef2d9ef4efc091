public partial class WindowManager
{
    /// <summary>First piece of the run-time scramble key; changing it makes every kept version file unreadable.</summary>
    public const string secret = "hbqmtwlesnfu";
}
