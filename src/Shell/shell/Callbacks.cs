/*
 * Declares the small types the shell's classes share: delegate types for callback slots, a release
 * interface and the result codes of file and download work. An empty slot is null, so code that
 * fires one tests it first, as the SDK bridge does with ?.Invoke.
 */
namespace Orv.Tools
{
    // Callback slots hold one function; registering replaces it.
    public delegate void CallbackVoid();
    public delegate int CallbackInt();
    public delegate object? CallBackReturn();
    public delegate T CallBackReturn<T>();
    /// <summary>
    /// The result type comes last: CallBackRArg&lt;string, int&gt; takes a string and returns an
    /// int.
    /// </summary>
    public delegate TResult CallBackRArg<TArg, TResult>(TArg p1);
    /// <summary>
    /// The overloads differ only in their number of type arguments; paySuccess_delegate uses the
    /// two-argument form.
    /// </summary>
    public delegate void CallbackVArg<T1>(T1 p1);
    public delegate void CallbackVArg<T1, T2>(T1 p1, T2 p2);
    public delegate void CallbackVArg<T1, T2, T3>(T1 p1, T2 p2, T3 p3);
    public delegate void CallbackVArg<T1, T2, T3, T4>(T1 p1, T2 p2, T3 p3, T4 p4);
    public delegate void CallbackVArg<T1, T2, T3, T4, T5>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5);
    public delegate void CallbackVArg<T1, T2, T3, T4, T5, T6>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6);
    public delegate void CallbackVArg<T1, T2, T3, T4, T5, T6, T7>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6, T7 p7);
    public delegate void CallbackVArg<T1, T2, T3, T4, T5, T6, T7, T8>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6, T7 p7, T8 p8);
    public delegate void CallbackVArg<T1, T2, T3, T4, T5, T6, T7, T8, T9>(T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6, T7 p7, T8 p8, T9 p9);
}

namespace Orv.Common
{
    /// <summary>Releases what an object holds; a second call does nothing.</summary>
    public interface IDestroy
    {
        void DestroySelf();
    }
}

namespace Orv.DownLoad
{
    /// <summary>Result of file writers, version-file functions and downloads; scripts receive it as an int.</summary>
    public enum DownLoadErrorCode
    {
        /// <summary>
        /// Success is -1, not 0: a default-initialised code reads as EmptyUrl, so None has to be
        /// assigned explicitly.
        /// </summary>
        None = -1,
        EmptyUrl = 0,
        CannotConnect = 1,
        NOTMATCH = 2,
        OverTime = 3,
        IOException = 4,
        DiskFull = 5,
        WebException = 6,
        SystemException = 7,
        SizeLEqual = 8,
        NotFind = 9,
        Abort = 10,
        ErrorUrl = 11,
        Stopped = 12,
        /// <summary>
        /// Scripts compare the plain numbers, so new codes need unused values and existing ones
        /// must keep theirs.
        /// </summary>
        DecompressFailed = 13,
    }
}
