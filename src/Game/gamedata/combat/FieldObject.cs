namespace Duskwater.Ironvale.Static;

/// <summary>A level object that units bounce off.</summary>
public sealed class FieldObject
{
    public string Id = "";
    public float BouncePower;
}
