using Quenzel.Engine;

/// <summary>A copy to be despawned after a delay.</summary>
public class PoolTimeObject
{
    public Node? instance;
    public float time;
}
