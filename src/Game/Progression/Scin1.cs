namespace TileArena.Game.Progression;

/// <summary>Skin button 1: records skin 1 under "IsButtonActive1" the first time its button is shown.</summary>
public sealed class Scin1 : ScinBase
{
    public int isButtonActive1;
    public Scin1? scin;

    public override int Number => 1;
    protected override int Flag { get => isButtonActive1; set => isButtonActive1 = value; }

    protected override void Start() => scin = this;
}
