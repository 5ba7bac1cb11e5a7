namespace Kalmoro;

/// <summary><see cref="Attribution"/> is the attribution object's JSON text.</summary>
public class BranchAttributionRequestApiModel
{
    public string? Attribution { get; set; }
}

public class BranchAttributionResponseApiModel
{
}
