namespace Engine.Templates;

/// <summary>
/// Where a value sits, for messages: an owner ("node 'a/b'.rect"), a member and an item of a list. Kept apart
/// until a message needs the text, so that reading and building a large template writes no text at all.
/// </summary>
internal readonly record struct Place(string Owner, string Member, int Item = -1)
{
    public Place At(int item) => this with { Item = item };

    public override string ToString() => Item < 0 ? $"{Owner}.{Member}" : $"{Owner}.{Member}[{Item}]";
}
