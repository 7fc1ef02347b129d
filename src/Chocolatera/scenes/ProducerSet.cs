using Chocolatera.Counter;
using Chocolatera.Producers;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>The fourteen producers of a play area, each on its row of the upgrades panel.</summary>
public sealed record ProducerSet(
    T_Worker T, B_Worker B, M_Worker M, F_Worker F, R_Worker R, Mine_Worker Mine, Lab_Worker Lab,
    Sat_Worker Sat, Ovni_Worker Ovni, ADN_Worker ADN, Pir_Worker Pir, Temp_Worker Temp, Alien_Worker Alien, Galaxy_Worker Galaxy)
{
    /// <summary>Each kind with its count and batch size, as the presentation reads them.</summary>
    public IReadOnlyList<ProducerView> Views { get; private init; } = [];

    /// <summary>
    /// Puts every producer on its row. Each starts at one unit a batch and shows its lowest
    /// price, so that the first frame's labels already read sensibly.
    /// </summary>
    public static ProducerSet Wire(UpgradesPanel panel, CrearChocolate counter)
    {
        var views = new List<ProducerView>();
        void Present(ProducerRow row, ProducerKind kind, Func<float> count, Func<float> batch)
        {
            views.Add(new ProducerView(kind, count, batch));
            row.Row.AddComponent(new FilaDeMejora
            {
                Tipo = kind, Numero = count, Lote = batch, CB = counter,
                Boton = row.Hire.Owner!, Titulo = row.HireCaption, Vista = row.Preview,
                LoteElegido = row.BatchPill, Lotes = [.. row.BatchCaptions],
                TextoLote = panel.Theme.TextSoft, TextoLoteElegido = panel.Theme.SecondaryText,
                Insignia = row.Badge, Unidades = row.Units,
            });
        }

        var tRow = panel.Row("T");
        var t = new T_Worker { TrabajadorCost = T_Worker.Kind.Ladder[0], TrabajadoresNumContrato = 1, TrabajadorDisp = tRow.Units, TrabajadorCostDisp = tRow.Price, TrabajadorCPSDisp = tRow.Production, CB = counter };
        panel.Wire(tRow, t, t.ContratarTrabajador, t.x1, t.x10, t.x50, t.x100);
        Present(tRow, T_Worker.Kind, () => t.TrabajadorNumero, () => t.TrabajadoresNumContrato);
        var bRow = panel.Row("B");
        var b = new B_Worker { BotCost = B_Worker.Kind.Ladder[0], BotNumContrato = 1, BotDisp = bRow.Units, BotCostDisp = bRow.Price, BotCPSDisp = bRow.Production, CB = counter };
        panel.Wire(bRow, b, b.ContratarTrabajador, b.x1, b.x10, b.x50, b.x100);
        Present(bRow, B_Worker.Kind, () => b.BotNumero, () => b.BotNumContrato);
        var mRow = panel.Row("M");
        var m = new M_Worker { MangaCost = M_Worker.Kind.Ladder[0], MangaNumContrato = 1, MangaDisp = mRow.Units, MangaCostDisp = mRow.Price, MangaCPSDisp = mRow.Production, CB = counter };
        panel.Wire(mRow, m, m.ContratarTrabajador, m.x1, m.x10, m.x50, m.x100);
        Present(mRow, M_Worker.Kind, () => m.MangaNumero, () => m.MangaNumContrato);
        var fRow = panel.Row("F");
        var f = new F_Worker { fabCost = F_Worker.Kind.Ladder[0], fabNumContrato = 1, fabDisp = fRow.Units, fabCostDisp = fRow.Price, fabCPSDisp = fRow.Production, CB = counter };
        panel.Wire(fRow, f, f.ContratarTrabajador, f.x1, f.x10, f.x50, f.x100);
        Present(fRow, F_Worker.Kind, () => f.fabNumero, () => f.fabNumContrato);
        var rRow = panel.Row("R");
        var r = new R_Worker { rocketCost = R_Worker.Kind.Ladder[0], rocketNumContrato = 1, rocketDisp = rRow.Units, rocketCostDisp = rRow.Price, rocketCPSDisp = rRow.Production, CB = counter };
        panel.Wire(rRow, r, r.ContratarTrabajador, r.x1, r.x10, r.x50, r.x100);
        Present(rRow, R_Worker.Kind, () => r.rocketNumero, () => r.rocketNumContrato);
        var mineRow = panel.Row("Mine");
        var mine = new Mine_Worker { mineCost = Mine_Worker.Kind.Ladder[0], mineNumContrato = 1, mineDisp = mineRow.Units, mineCostDisp = mineRow.Price, mineCPSDisp = mineRow.Production, CB = counter };
        panel.Wire(mineRow, mine, mine.ContratarTrabajador, mine.x1, mine.x10, mine.x50, mine.x100);
        Present(mineRow, Mine_Worker.Kind, () => mine.mineNumero, () => mine.mineNumContrato);
        var labRow = panel.Row("Lab");
        var lab = new Lab_Worker { LabCost = Lab_Worker.Kind.Ladder[0], LabNumContrato = 1, LabDisp = labRow.Units, LabCostDisp = labRow.Price, LabCPSDisp = labRow.Production, CB = counter };
        panel.Wire(labRow, lab, lab.ContratarLab, lab.x1, lab.x10, lab.x50, lab.x100);
        Present(labRow, Lab_Worker.Kind, () => lab.LabNumero, () => lab.LabNumContrato);
        var satRow = panel.Row("Sat");
        var sat = new Sat_Worker { SatCost = Sat_Worker.Kind.Ladder[0], SatNumContrato = 1, SatDisp = satRow.Units, SatCostDisp = satRow.Price, SatCPSDisp = satRow.Production, CB = counter };
        panel.Wire(satRow, sat, sat.ContratarSat, sat.x1, sat.x10, sat.x50, sat.x100);
        Present(satRow, Sat_Worker.Kind, () => sat.SatNumero, () => sat.SatNumContrato);
        var ovniRow = panel.Row("Ovni");
        var ovni = new Ovni_Worker { OvniCost = Ovni_Worker.Kind.Ladder[0], OvniNumContrato = 1, OvniDisp = ovniRow.Units, OvniCostDisp = ovniRow.Price, OvniCPSDisp = ovniRow.Production, CB = counter };
        panel.Wire(ovniRow, ovni, ovni.ContratarOvni, ovni.x1, ovni.x10, ovni.x50, ovni.x100);
        Present(ovniRow, Ovni_Worker.Kind, () => ovni.OvniNumero, () => ovni.OvniNumContrato);
        var adnRow = panel.Row("ADN");
        var adn = new ADN_Worker { ADNCost = ADN_Worker.Kind.Ladder[0], ADNNumContrato = 1, ADNDisp = adnRow.Units, ADNCostDisp = adnRow.Price, ADNCPSDisp = adnRow.Production, CB = counter };
        panel.Wire(adnRow, adn, adn.ContratarADN, adn.x1, adn.x10, adn.x50, adn.x100);
        Present(adnRow, ADN_Worker.Kind, () => adn.ADNNumero, () => adn.ADNNumContrato);
        var pirRow = panel.Row("Pir");
        var pir = new Pir_Worker { PirCost = Pir_Worker.Kind.Ladder[0], PirNumContrato = 1, PirDisp = pirRow.Units, PirCostDisp = pirRow.Price, PirCPSDisp = pirRow.Production, CB = counter };
        panel.Wire(pirRow, pir, pir.ContratarPir, pir.x1, pir.x10, pir.x50, pir.x100);
        Present(pirRow, Pir_Worker.Kind, () => pir.PirNumero, () => pir.PirNumContrato);
        var tempRow = panel.Row("Temp");
        var temp = new Temp_Worker { TempCost = Temp_Worker.Kind.Ladder[0], TempNumContrato = 1, TempDisp = tempRow.Units, TempCostDisp = tempRow.Price, TempCPSDisp = tempRow.Production, CB = counter };
        panel.Wire(tempRow, temp, temp.ContratarTemp, temp.x1, temp.x10, temp.x50, temp.x100);
        Present(tempRow, Temp_Worker.Kind, () => temp.TempNumero, () => temp.TempNumContrato);
        var alienRow = panel.Row("Alien");
        var alien = new Alien_Worker { AlienCost = Alien_Worker.Kind.Ladder[0], AlienNumContrato = 1, AlienDisp = alienRow.Units, AlienCostDisp = alienRow.Price, AlienCPSDisp = alienRow.Production, CB = counter };
        panel.Wire(alienRow, alien, alien.ContratarAlien, alien.x1, alien.x10, alien.x50, alien.x100);
        Present(alienRow, Alien_Worker.Kind, () => alien.AlienNumero, () => alien.AlienNumContrato);
        var galaxyRow = panel.Row("Galaxy");
        var galaxy = new Galaxy_Worker { GalaxyCost = Galaxy_Worker.Kind.Ladder[0], GalaxyNumContrato = 1, GalaxyDisp = galaxyRow.Units, GalaxyCostDisp = galaxyRow.Price, GalaxyCPSDisp = galaxyRow.Production, CB = counter };
        panel.Wire(galaxyRow, galaxy, galaxy.ContratarGalaxy, galaxy.x1, galaxy.x10, galaxy.x50, galaxy.x100);
        Present(galaxyRow, Galaxy_Worker.Kind, () => galaxy.GalaxyNumero, () => galaxy.GalaxyNumContrato);
        var batches = new Func<float>[views.Count];
        for (int i = 0; i < views.Count; i++)
            batches[i] = views[i].Batch;
        panel.Panel.Put(new LoteComun { Lotes = batches, Anillo = panel.Chosen, Lugares = [.. panel.ChosenPlaces] });
        return new ProducerSet(t, b, m, f, r, mine, lab, sat, ovni, adn, pir, temp, alien, galaxy) { Views = views };
    }
}

/// <summary>A producer as the presentation reads it: its constants, its count and its batch size.</summary>
public sealed record ProducerView(ProducerKind Kind, Func<float> Count, Func<float> Batch);
