using Kordel.Engine;
using Kordel.Game.Persistence;

namespace Kordel.Game.Promo;

/// <summary>One promoted game of the hub's button, as stored: its number (from 1), its address and whether it was followed.</summary>
public sealed class PromoDataSerializeableScript
{
    public int Id;
    public string gameLink = "";
    public bool isPromoClicked;
}

/// <summary>The stored root of "/Promodata.Gd".</summary>
public sealed class PromoDataSrialized
{
    public List<PromoDataSerializeableScript> PromoListList = [];
}

/// <summary>An authored entry of the defaults object.</summary>
public sealed class PromoDataScript
{
    public int Id;
    public string gameLink = "";
    public bool isPromoClicked;
}

/// <summary>The authored defaults: the hub's promoted games in order.</summary>
public class PromoData : Component
{
    public List<PromoDataScript> PromoListList = [];
}

/// <summary>The stored shape of "/Promodata.Gd": fixed type names, members in file order.</summary>
public static class PromoDataFormat
{
    public static readonly NrbfClassMap<PromoDataSerializeableScript> Entry =
        new NrbfClassMap<PromoDataSerializeableScript>("Kordel.Game.Promo.PromoDataSerializeableScript")
            .Int32(nameof(PromoDataSerializeableScript.Id), e => e.Id, (e, v) => e.Id = v)
            .String(nameof(PromoDataSerializeableScript.gameLink), e => e.gameLink, (e, v) => e.gameLink = v)
            .Boolean(nameof(PromoDataSerializeableScript.isPromoClicked), e => e.isPromoClicked, (e, v) => e.isPromoClicked = v);

    public static readonly NrbfClassMap<PromoDataSrialized> Record =
        new NrbfClassMap<PromoDataSrialized>("Kordel.Game.Promo.PromoDataSrialized")
            .List(nameof(PromoDataSrialized.PromoListList), Entry, r => r.PromoListList, (r, v) => r.PromoListList = v);
}
