-- The scripts' version, shown in the title so that a player sees which scripts run after an update.
return 1
