namespace KivoGame;

public partial class BagModule
{
    /// <summary>
    /// Ownership of a hero. Stored inside the <c>Heros</c> dictionary as this enumeration, under
    /// the type name <c>KivoGame.BagModule+PurchaseType</c>, so the numbers must never change.
    /// </summary>
    public enum PurchaseType
    {
        purchased = 0,
        notHave = 1,
    }
}
