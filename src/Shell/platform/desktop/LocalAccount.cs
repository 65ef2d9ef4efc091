using System.Security.Cryptography;
using System.Text;
using Engine.Json;

/// <summary>The account the desktop login answers with: an id and a name, sent as a JSON object.</summary>
public sealed record LocalAccount(string Id, string Name)
{
    public static LocalAccount From(PlatformOptions options)
    {
        string name = options.AccountName;
        return new LocalAccount(options.AccountId ?? DeriveId(name), name);
    }

    public string ToJson()
    {
        var json = new JsonNode();
        json.SetMember("id", Id);
        json.SetMember("name", Name);
        return json.ToJson();
    }

    // The same name gives the same id on every run and every machine.
    private static string DeriveId(string name) =>
        "local-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..16];
}
