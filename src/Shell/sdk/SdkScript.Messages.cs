/*
 * Turns the host's messages into script callbacks, or into the signal strengths that CUtil holds.
 * The host finds these methods by name, so renaming one breaks its delivery. A message whose
 * callback slot is empty has no script to reach and raises no error.
 */
using System.Globalization;

// Answers of the host, delivered by name to this component's node on the main thread.
public partial class SdkScript
{
    public void LoginSuccess(string param)
    {
        OrvLogger.Log("登录成功");
        loginsuccess_callback?.Invoke(param);
    }

    public void PaySuccess(string param)
    {
        if (string.IsNullOrEmpty(param)) return;
        string[] parts = param.Split('|');
        if (parts.Length < 2)
        {
            // Keep the success rather than lose it: the order id is simply unknown.
            OrvLogger.LogWarning($"SDK: PaySuccess without an order id: expected \"product|order\", found \"{param}\"");
            parts = [parts[0], ""];
        }
        // "gold|A17" gives ("gold", "A17") and "gold" alone gives ("gold", ""); parts after the
        // second are ignored.
        paySuccess_delegate?.Invoke(parts[0], parts[1]);
    }

    public void PayFail(string param) { }

    public void FinishSuccess(string param) => finishVideo_callback?.Invoke(param);

    public void ShareSuccess(string param)
    {
        OrvLogger.Log("进入分享");
        shareSuccess_callback?.Invoke(param);
    }

    public void closeAv(string param) => closeAv_callback?.Invoke(param);

    public void LogOut() => logout_callback?.Invoke();

    public void Exit() => exit_callback?.Invoke();

    public void SwitchAccount()
    {
        // With no callback registered the host is not told to finish either. Otherwise the host
        // call comes first, and its failure cannot stop the callback.
        if (switchAccount_callback is null) return;
        ApplicationExit(5);
        switchAccount_callback();
    }

    public void ChangeAccount() => SwitchAccount();

    /// <summary>Signal strength: "net" or "net,wifi", each a decimal integer.</summary>
    public void NetWorkBack(string code)
    {
        string[] parts = (code ?? "").Split(',');
        if (parts.Length is not (1 or 2)) return;
        // Parsed into a local array first, so "3,x" changes neither strength. A null or empty code
        // becomes one empty part, which fails to parse and is logged.
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                OrvLogger.LogWarning($"SDK: NetWorkBack expects decimal integers, found \"{code}\"");
                return;
            }
        }
        CUtil.Netstrength = values[0];
        // A lone "3" updates the mobile strength and leaves the Wi-Fi value as it was.
        if (values.Length == 2) CUtil.Wifistrength = values[1];
    }
}
