using System.Collections;
using Engine.Routines;
using Orv.Tools;

/// <summary>Runs one script callback at the end of every frame while a check is running. Main thread.</summary>
public partial class EncryCheckManager : Singleton<EncryCheckManager>
{
    private const string CheckRoutine = nameof(DoCheck);

    public CallbackVoid? check;

    public void StartCheck(CallbackVoid? callback)
    {
        check = callback;
        StopRoutine(CheckRoutine);
        StartRoutine(CheckRoutine);
    }

    public void StopCheck()
    {
        check = null;
        StopRoutine(CheckRoutine);
    }

    private IEnumerator DoCheck()
    {
        while (true)
        {
            check?.Invoke();
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
