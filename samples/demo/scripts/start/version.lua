-- The scripts' version, shown on the login screen so that a player sees which scripts run after an update.
return 1
