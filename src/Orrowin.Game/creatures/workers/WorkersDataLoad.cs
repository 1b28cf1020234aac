namespace Orrowin.creatures.workers;

/// <summary>The workers' part of the game's data load.</summary>
public static class WorkersDataLoad
{
    /// <summary>Step 4, before the currencies: the orders first, then the work that names them.</summary>
    /// <summary>
    /// A table that cannot be read is reported and the other one is still read, so the rest of the step (the
    /// currencies) always runs.
    /// </summary>
    public static void LoadOrdersAndWork()
    {
        OrderDefinition.ResetStaticFields();
        WorkDefinition.ResetStaticFields();
        Guarded("DataOrder", () => OrderDefinition.Load());
        Guarded("DataWork", () => WorkDefinition.Load());
    }

    private static void Guarded(string sheet, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            Orrowin.foundation.presentation.GuiManager.ErrorMessage(e, "load_" + sheet + "_error");
        }
    }
}
