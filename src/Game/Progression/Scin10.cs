namespace TileArena.Game.Progression;

/// <summary>Skin button 10: records skin 10 under "IsButtonActive10" the first time its button is shown.</summary>
public sealed class Scin10 : ScinBase
{
    public int isButtonActive10;
    public Scin10? scin;

    public override int Number => 10;
    protected override int Flag { get => isButtonActive10; set => isButtonActive10 = value; }

    protected override void Start() => scin = this;
}
