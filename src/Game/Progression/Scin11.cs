namespace TileArena.Game.Progression;

/// <summary>Skin button 11: records skin 11 under "IsButtonActive11" the first time its button is shown.</summary>
public sealed class Scin11 : ScinBase
{
    public int isButtonActive11;
    public Scin11? scin;

    public override int Number => 11;
    protected override int Flag { get => isButtonActive11; set => isButtonActive11 = value; }

    protected override void Start() => scin = this;
}
