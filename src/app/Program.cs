using System.Globalization;
using Vorlek.App;

return AppMain.Run(args);
