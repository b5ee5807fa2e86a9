namespace TileArena.Game.Progression;

/// <summary>Skin button 2: records skin 2 under "IsButtonActive2" the first time its button is shown.</summary>
public sealed class Scin2 : ScinBase
{
    public int isButtonActive2;
    public Scin2? scin;

    public override int Number => 2;
    protected override int Flag { get => isButtonActive2; set => isButtonActive2 = value; }

    protected override void Start() => scin = this;
}
