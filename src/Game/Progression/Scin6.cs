namespace TileArena.Game.Progression;

/// <summary>Skin button 6: records skin 6 under "IsButtonActive6" the first time its button is shown.</summary>
public sealed class Scin6 : ScinBase
{
    public int isButtonActive6;
    public Scin6? scin;

    public override int Number => 6;
    protected override int Flag { get => isButtonActive6; set => isButtonActive6 = value; }

    protected override void Start() => scin = this;
}
