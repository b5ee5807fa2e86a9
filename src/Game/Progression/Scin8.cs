namespace TileArena.Game.Progression;

/// <summary>Skin button 8: records skin 8 under "IsButtonActive8" the first time its button is shown.</summary>
public sealed class Scin8 : ScinBase
{
    public int isButtonActive8;
    public Scin8? scin;

    public override int Number => 8;
    protected override int Flag { get => isButtonActive8; set => isButtonActive8 = value; }

    protected override void Start() => scin = this;
}
