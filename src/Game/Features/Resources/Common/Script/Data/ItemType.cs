/// <summary>Kinds of item definitions (stored as numbers).</summary>
public enum ItemType
{
    Emoji = 0,
    CharacterFragment = 1,
    WeaponFragment = 2,
    Item = 3,
}
