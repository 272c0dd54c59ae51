namespace Ropeway.Game.Editor;

/// <summary>What a top-level object of a level is to the editor: what it may do with it and how it is drawn.</summary>
public enum ItemKind
{
    /// <summary>Scenery and machinery the editor leaves where it is: the backdrop, the cliffs, the rope.</summary>
    Fixed,
    Land,
    RopeTarget,
    Wall,
    Hazard,
    Person,
    Ledge,
}

public static class ItemKinds
{
    public const string PrefabsFolder = "Prefabs";

    /// <summary>The kind of a level's top-level object, from its name and the template it copies.</summary>
    public static ItemKind Of(string? name, string? template)
    {
        if (name is "StartLand" or "EndLand")
            return ItemKind.Land;
        if (name == "RopeTarget")
            return ItemKind.RopeTarget;
        return template == null ? ItemKind.Fixed : OfTemplate(template);
    }

    /// <summary>The kind of an object copied from <paramref name="template"/>; <see cref="ItemKind.Fixed"/> for one the palette does not offer.</summary>
    public static ItemKind OfTemplate(string template) => template switch
    {
        "Prefabs/Wall" or "Prefabs/Peak" => ItemKind.Wall,
        "Prefabs/Spikes" => ItemKind.Hazard,
        "Prefabs/WaitingPerson" => ItemKind.Person,
        "Prefabs/Ledge" => ItemKind.Ledge,
        _ when template.StartsWith("Prefabs/Hazards/", StringComparison.Ordinal) => ItemKind.Hazard,
        _ => ItemKind.Fixed,
    };
}
