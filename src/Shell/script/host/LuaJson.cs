using Engine.Json;

/// <summary>A JSON node the scripts create and fill; an object or an array by its first operation.</summary>
public class LuaJson : JsonNode
{
    public void AddList(object? value) => Add(value);

    public void AddElement(string key, object? value) => SetMember(key, value);

    public JsonNode GetIndex(int index) => this[index];

    public JsonNode GetJson(string key) => this[key];

    public void SetJson(string key, string value) => SetMember(key, new JsonNode(value));

    public string ToLuaStr() => ToJson();
}
