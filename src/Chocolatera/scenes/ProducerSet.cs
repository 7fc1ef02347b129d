using Chocolatera.Counter;
using Chocolatera.Producers;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>The fourteen producers of a play area, each on its row of the upgrades panel.</summary>
public sealed record ProducerSet(
    T_Worker T, B_Worker B, M_Worker M, F_Worker F, R_Worker R, Mine_Worker Mine, Lab_Worker Lab,
    Sat_Worker Sat, Ovni_Worker Ovni, ADN_Worker ADN, Pir_Worker Pir, Temp_Worker Temp, Alien_Worker Alien, Galaxy_Worker Galaxy)
{
    /// <summary>
    /// Puts every producer on its row. Each starts at one unit a batch and shows its lowest
    /// price, so that the first frame's labels already read sensibly.
    /// </summary>
    public static ProducerSet Wire(UpgradesPanel panel, CrearChocolate counter)
    {
        void Dim(ProducerRow row, Func<float> batchPrice) =>
            row.Row.AddComponent(new AtenuarBoton { CB = counter, Boton = row.Hire.Owner!, PrecioDelLote = batchPrice });

        var tRow = panel.Row("T");
        var t = new T_Worker { TrabajadorCost = T_Worker.Kind.Ladder[0], TrabajadoresNumContrato = 1, TrabajadorDisp = tRow.Units, TrabajadorCostDisp = tRow.Price, TrabajadorCPSDisp = tRow.Production, CB = counter };
        panel.Wire(tRow, t, t.ContratarTrabajador, t.x1, t.x10, t.x50, t.x100);
        Dim(tRow, () => (float)(t.TrabajadoresNumContrato * t.TrabajadorCost));
        var bRow = panel.Row("B");
        var b = new B_Worker { BotCost = B_Worker.Kind.Ladder[0], BotNumContrato = 1, BotDisp = bRow.Units, BotCostDisp = bRow.Price, BotCPSDisp = bRow.Production, CB = counter };
        panel.Wire(bRow, b, b.ContratarTrabajador, b.x1, b.x10, b.x50, b.x100);
        Dim(bRow, () => (float)(b.BotNumContrato * b.BotCost));
        var mRow = panel.Row("M");
        var m = new M_Worker { MangaCost = M_Worker.Kind.Ladder[0], MangaNumContrato = 1, MangaDisp = mRow.Units, MangaCostDisp = mRow.Price, MangaCPSDisp = mRow.Production, CB = counter };
        panel.Wire(mRow, m, m.ContratarTrabajador, m.x1, m.x10, m.x50, m.x100);
        Dim(mRow, () => (float)(m.MangaNumContrato * m.MangaCost));
        var fRow = panel.Row("F");
        var f = new F_Worker { fabCost = F_Worker.Kind.Ladder[0], fabNumContrato = 1, fabDisp = fRow.Units, fabCostDisp = fRow.Price, fabCPSDisp = fRow.Production, CB = counter };
        panel.Wire(fRow, f, f.ContratarTrabajador, f.x1, f.x10, f.x50, f.x100);
        Dim(fRow, () => (float)(f.fabNumContrato * f.fabCost));
        var rRow = panel.Row("R");
        var r = new R_Worker { rocketCost = R_Worker.Kind.Ladder[0], rocketNumContrato = 1, rocketDisp = rRow.Units, rocketCostDisp = rRow.Price, rocketCPSDisp = rRow.Production, CB = counter };
        panel.Wire(rRow, r, r.ContratarTrabajador, r.x1, r.x10, r.x50, r.x100);
        Dim(rRow, () => (float)(r.rocketNumContrato * r.rocketCost));
        var mineRow = panel.Row("Mine");
        var mine = new Mine_Worker { mineCost = Mine_Worker.Kind.Ladder[0], mineNumContrato = 1, mineDisp = mineRow.Units, mineCostDisp = mineRow.Price, mineCPSDisp = mineRow.Production, CB = counter };
        panel.Wire(mineRow, mine, mine.ContratarTrabajador, mine.x1, mine.x10, mine.x50, mine.x100);
        Dim(mineRow, () => (float)(mine.mineNumContrato * mine.mineCost));
        var labRow = panel.Row("Lab");
        var lab = new Lab_Worker { LabCost = Lab_Worker.Kind.Ladder[0], LabNumContrato = 1, LabDisp = labRow.Units, LabCostDisp = labRow.Price, LabCPSDisp = labRow.Production, CB = counter };
        panel.Wire(labRow, lab, lab.ContratarLab, lab.x1, lab.x10, lab.x50, lab.x100);
        Dim(labRow, () => (float)(lab.LabNumContrato * lab.LabCost));
        var satRow = panel.Row("Sat");
        var sat = new Sat_Worker { SatCost = Sat_Worker.Kind.Ladder[0], SatNumContrato = 1, SatDisp = satRow.Units, SatCostDisp = satRow.Price, SatCPSDisp = satRow.Production, CB = counter };
        panel.Wire(satRow, sat, sat.ContratarSat, sat.x1, sat.x10, sat.x50, sat.x100);
        Dim(satRow, () => (float)(sat.SatNumContrato * sat.SatCost));
        var ovniRow = panel.Row("Ovni");
        var ovni = new Ovni_Worker { OvniCost = Ovni_Worker.Kind.Ladder[0], OvniNumContrato = 1, OvniDisp = ovniRow.Units, OvniCostDisp = ovniRow.Price, OvniCPSDisp = ovniRow.Production, CB = counter };
        panel.Wire(ovniRow, ovni, ovni.ContratarOvni, ovni.x1, ovni.x10, ovni.x50, ovni.x100);
        Dim(ovniRow, () => (float)(ovni.OvniNumContrato * ovni.OvniCost));
        var adnRow = panel.Row("ADN");
        var adn = new ADN_Worker { ADNCost = ADN_Worker.Kind.Ladder[0], ADNNumContrato = 1, ADNDisp = adnRow.Units, ADNCostDisp = adnRow.Price, ADNCPSDisp = adnRow.Production, CB = counter };
        panel.Wire(adnRow, adn, adn.ContratarADN, adn.x1, adn.x10, adn.x50, adn.x100);
        Dim(adnRow, () => (float)(adn.ADNNumContrato * adn.ADNCost));
        var pirRow = panel.Row("Pir");
        var pir = new Pir_Worker { PirCost = Pir_Worker.Kind.Ladder[0], PirNumContrato = 1, PirDisp = pirRow.Units, PirCostDisp = pirRow.Price, PirCPSDisp = pirRow.Production, CB = counter };
        panel.Wire(pirRow, pir, pir.ContratarPir, pir.x1, pir.x10, pir.x50, pir.x100);
        Dim(pirRow, () => (float)(pir.PirNumContrato * pir.PirCost));
        var tempRow = panel.Row("Temp");
        var temp = new Temp_Worker { TempCost = Temp_Worker.Kind.Ladder[0], TempNumContrato = 1, TempDisp = tempRow.Units, TempCostDisp = tempRow.Price, TempCPSDisp = tempRow.Production, CB = counter };
        panel.Wire(tempRow, temp, temp.ContratarTemp, temp.x1, temp.x10, temp.x50, temp.x100);
        Dim(tempRow, () => (float)(temp.TempNumContrato * temp.TempCost));
        var alienRow = panel.Row("Alien");
        var alien = new Alien_Worker { AlienCost = Alien_Worker.Kind.Ladder[0], AlienNumContrato = 1, AlienDisp = alienRow.Units, AlienCostDisp = alienRow.Price, AlienCPSDisp = alienRow.Production, CB = counter };
        panel.Wire(alienRow, alien, alien.ContratarAlien, alien.x1, alien.x10, alien.x50, alien.x100);
        Dim(alienRow, () => (float)(alien.AlienNumContrato * alien.AlienCost));
        var galaxyRow = panel.Row("Galaxy");
        var galaxy = new Galaxy_Worker { GalaxyCost = Galaxy_Worker.Kind.Ladder[0], GalaxyNumContrato = 1, GalaxyDisp = galaxyRow.Units, GalaxyCostDisp = galaxyRow.Price, GalaxyCPSDisp = galaxyRow.Production, CB = counter };
        panel.Wire(galaxyRow, galaxy, galaxy.ContratarGalaxy, galaxy.x1, galaxy.x10, galaxy.x50, galaxy.x100);
        Dim(galaxyRow, () => (float)(galaxy.GalaxyNumContrato * galaxy.GalaxyCost));
        return new ProducerSet(t, b, m, f, r, mine, lab, sat, ovni, adn, pir, temp, alien, galaxy);
    }
}
