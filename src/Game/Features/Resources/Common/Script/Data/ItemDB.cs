/// <summary>An item record with a random id (unused by the game).</summary>
public class ItemDB
{
    public string dbId;
    public int id;
    public int num;
    public int quality;
    public int level;

    public ItemDB(int id, int num, int quality, int level)
    {
        this.id = id;
        this.num = num;
        this.quality = quality;
        this.level = level;
        dbId = IUtils.getRandomString(9);
    }
}
