using Engine.Device;

/// <summary>Keeps the selected language code in the preference store; picks the device's language on a first start.</summary>
public partial class LocalizationManager : Singleton<LocalizationManager>
{
    public const string locallantag = "languagesavedata";

    // -1 until the manager starts.
    internal static int privateLanguage = -1;

    /// <summary>The current language code; a new value is saved at once, the current one is not written again.</summary>
    public static int LocalLanguage
    {
        get => privateLanguage;
        set
        {
            if (value == privateLanguage) return;
            DataUtil.SetInt(locallantag, value);
            privateLanguage = value;
        }
    }

    protected override void Start()
    {
        privateLanguage = DataUtil.GetInt(locallantag, -1);
        LocalLanguage = privateLanguage == -1 ? FromSystemLanguage(Application.systemLanguage) : privateLanguage;
    }

    // Generic Chinese means simplified Chinese; an unknown language means English.
    internal static int FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese => (int)SystemLanguage.ChineseSimplified,
        SystemLanguage.Unknown => (int)SystemLanguage.English,
        _ => (int)language,
    };
}
