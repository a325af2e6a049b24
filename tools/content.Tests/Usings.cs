global using Vorlek.ContentRules;
